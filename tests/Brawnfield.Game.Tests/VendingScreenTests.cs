/*
 * Checks the computer's accessories page, which is page 3: what it shows at first, what buying
 * does, and which tile it remembers. Each test opens the computer before the page and then presses
 * the panel's own buttons. A press changes the matching entry in ComputerHandler.Accessories, the
 * prefs and the labels, and the tests compare these with each other. The purchase test also starts
 * a second host on the same data directory to see what was saved.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class VendingScreenTests
{
    /// <summary>
    /// The highlight image sits directly under the tile, so the button is found on its parent.
    /// </summary>
    private static Button Tile(Accessories_Panel panel, int i) => panel.Accessories[i].SelectedImage.Transform.Parent!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void First_opening_selects_tile_zero_and_offers_it_for_its_price()
    {
        using var g = ComputerDriver.Club();
        ComputerDriver.OpenComputer(g);
        var panel = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
        var first = g.Find<ComputerHandler>().Accessories[0];

        Assert.Equal(0, panel.accessoriesButtonNo);
        Assert.True(panel.Accessories[0].SelectedImage.GameObject.ActiveSelf);
        Assert.False(panel.Accessories[0].UnSelectedImage.GameObject.ActiveSelf);
        // Tile 0 is checked above; the others must all be without the highlight, so exactly one
        // tile looks selected.
        Assert.All(panel.Accessories.Skip(1), t => Assert.False(t.SelectedImage.GameObject.ActiveSelf));
        Assert.Equal(first.ProductName, panel.VendingMachineName.Value);
        Assert.Equal(first.totalLimitToContain + " items", panel.StorageNumber.Value);
        Assert.Equal("Buy <sprite=0> " + first.buyPrice, panel.buyText.Value);
        Assert.True(panel.buyButton.GameObject.ActiveSelf);
        Assert.False(panel.upgradeButton.GameObject.ActiveSelf);
        Assert.Same(panel.Accessories[0].VendingMachineImg, panel.VendingMachineCenterImage.Sprite);
    }

    /// <summary>
    /// The rows sit on either side of the limit. Cash equal to the price is enough and leaves 0;
    /// one less buys nothing, leaves price - 1 and raises the alert.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_needs_the_price_in_cash_and_the_catalogue_is_saved_either_way(int cashOverPrice, bool bought)
    {
        // Declared before both hosts and so disposed after them, which keeps the save directory in
        // place for the second one.
        using var data = new TempDataDir();
        int price;
        using (var g = new GameHost(data.Path))
        {
            g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
            g.Engine.Prefs.SetInt("GamePlayStarted", 1);
            g.LoadClubWithServices();
            g.Advance(0.6f);
            var machine = g.Find<ComputerHandler>().Accessories[0];
            price = machine.buyPrice;
            // The price is read from the catalogue first, so the limit stays exact if the balance
            // changes.
            g.Engine.Prefs.SetInt(ConstantManager.totalCash, price + cashOverPrice);
            ComputerDriver.OpenComputer(g);
            var panel = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;

            ComputerDriver.Press(g, panel.buyButton);

            Assert.Equal(bought, machine.isPurchased);
            // The two flags are opposites after the attempt: a bought machine leaves the sale, a
            // refused one stays on it.
            Assert.Equal(!bought, machine.onSale);
            Assert.Equal(bought, machine.AccessoriesObject!.ActiveInHierarchy);
            Assert.Equal(bought ? 0 : price - 1, g.Pref(ConstantManager.totalCash));
            Assert.Equal(!bought, UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
            Assert.Equal(bought ? 0 : 1, g.LogCount("No Cash"));
            // Owned: neither buy nor upgrade is offered any more, only the owned badge.
            Assert.Equal(!bought, panel.buyButton.GameObject.ActiveSelf);
            Assert.False(panel.upgradeButton.GameObject.ActiveSelf);
            Assert.Equal(bought, panel.OwnedBadge.ActiveSelf);
            // This holds in the refused row too, because the catalogue is written whether or not
            // the money was enough.
            Assert.True(g.Engine.Saves.HasKey(nameof(ComputerHandler.Accessories)));
        }
        // The first host is disposed by now, so the second can know of the purchase only through
        // the data directory. In the refused row it must find the machine still unowned and
        // hidden.
        using (var again = new GameHost(data.Path))
        {
            again.LoadClub();
            again.Step();
            var machine = again.Find<ComputerHandler>().Accessories[0];
            Assert.Equal(bought, machine.isPurchased);
            Assert.Equal(bought, machine.AccessoriesObject!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_selected_tile_is_remembered_and_shown_again_on_the_next_opening()
    {
        using var g = ComputerDriver.Club();
        ComputerDriver.OpenComputer(g);
        var panel = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
        // Tile 2 differs from the tile 0 of a first opening, so a selection that fell back to the
        // default would be noticed.
        ComputerDriver.Press(g, Tile(panel, 2));
        Assert.Equal(2, g.Pref(Accessories_Panel.accessoriesSelected));

        // No page is chosen after this, so what shows on reopening comes from the remembered state
        // alone.
        ComputerDriver.Press(g, UIManager.Instance.computer_Panel.backBtns[0]);
        ComputerDriver.OpenComputer(g);

        // The computer comes back on the vending page, with tile 2 picked.
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.Accessories[2].SelectedImage.GameObject.ActiveSelf);
        Assert.False(panel.Accessories[0].SelectedImage.GameObject.ActiveSelf);
        Assert.Equal(g.Find<ComputerHandler>().Accessories[2].ProductName, panel.VendingMachineName.Value);
    }
}
