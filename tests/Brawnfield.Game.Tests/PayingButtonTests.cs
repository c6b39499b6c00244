/*
 * Presses each paying button five times within a few frames and checks that money, XP or stock
 * moved once. Make builds the club for the named button and returns a Case: the button, a way to
 * read the figure and the change one press should cause. Where a press moves two things, both are
 * packed into one number, so that a repeat of either shows.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>Every button that pays, charges or grants acts once for what it showed, however fast it is pressed.</summary>
public class PayingButtonTests
{
    /// <summary>A button set up to be pressed, and the figure its one press should move by <paramref name="Change"/>.</summary>
    private sealed record Case(GameHost G, Button Button, Func<int> Figure, int Change, Action? Finish = null);

    /// <summary>
    /// Each name must match a branch in Make; the last has none of its own and falls to the
    /// default.
    /// </summary>
    public static TheoryData<string> Buttons => new()
    {
        "desk accept", "desk refuse", "equipment buy", "equipment upgrade", "vending machine buy", "shop buy", "out-of-cash ad",
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Pressed_twice_in_a_frame_and_again_the_next_frames_the_button_acts_once(string button)
    {
        var c = Make(button);
        // Make creates the host, and this test disposes it.
        using var g = c.G;
        // Read after all the setup, so only the presses below count.
        var before = c.Figure();

        g.Engine.UI.Click(c.Button);
        g.Engine.UI.Click(c.Button);
        for (var i = 0; i < 3; i++)
        {
            g.Step();
            g.Engine.UI.Click(c.Button);
        }
        // Ends what the press began and time alone does not, such as an ad that has to be closed.
        c.Finish?.Invoke();
        // Longer than the 2 s that accept XP takes to land, so a second grant would be in the
        // figure too.
        g.Advance(3f);

        Assert.Equal(before + c.Change, c.Figure());
    }

    private static Case Make(string button)
    {
        switch (button)
        {
            case "desk accept":
            case "desk refuse":
            {
                var g = DeskDriver.Club();
                var accept = button == "desk accept";
                if (accept) DeskDriver.OwnEverything(g);
                var npc = DeskDriver.CustomerAtFront(g);
                var panel = DeskDriver.OpenDesk(g, npc);
                var fee = panel.MembershipEconomy[(int)npc._NPC_Category].MembershipFee;
                // The accept pays its fee (and 10 XP, landing 2 s later); the refuse costs 10 XP.
                g.Engine.Prefs.SetInt(LevelManager.XPKey, 50);
                // The live value is set to match the stored one, so the refuse starts from 50 and
                // should end at 40.
                LevelManager.Instance.currentXP = 50;
                LevelManager.Instance.currentTotalXp = 0;
                // Cash counts in thousands and XP in ones: a fee of 100 with 10 XP should add
                // 100010, and acting twice would add 200020.
                return accept
                    ? new Case(g, panel.IssueMemberShipBtn, () => g.Pref(ConstantManager.totalCash) * 1000 + LevelManager.Instance.currentXP, fee * 1000 + MembershipPanel.AcceptXp)
                    : new Case(g, panel.RefuseMembershipBtn, () => LevelManager.Instance.currentXP, -10);
            }
            case "equipment buy":
            {
                var g = ComputerDriver.Club(cash: 5000);
                var screen = EquipmentDriver.Open(g);
                // Selecting tile 1 first makes the shared buy button stand for machine 1, whose
                // price is expected below.
                ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[1]));
                return new Case(g, screen.buyButton, () => g.Pref(ConstantManager.totalCash), -NPCManager.Instance._ComputerHandler.basicMachines[1].buyPrice);
            }
            case "equipment upgrade":
            {
                var g = ComputerDriver.Club(cash: 5000);
                var machine = NPCManager.Instance._ComputerHandler.basicMachines[0];
                // The machine must be owned before the screen opens for the upgrade button to
                // apply to it.
                machine.isPurchased = true;
                machine.onSale = false;
                var screen = EquipmentDriver.Open(g);
                // The price is read now, before any press. At 200 the figure goes from 50000 (cash
                // 5000, level 0) to 48001, a change of -1999.
                return new Case(g, screen.upgradeButton, () => g.Pref(ConstantManager.totalCash) * 10 + machine.currentLevel, -machine.upgradePrice[0] * 10 + 1);
            }
            case "vending machine buy":
            {
                var g = ComputerDriver.Club(cash: 5000);
                ComputerDriver.OpenComputer(g);
                var page = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
                return new Case(g, page.buyButton, () => g.Pref(ConstantManager.totalCash), -NPCManager.Instance._ComputerHandler.Accessories[0].buyPrice);
            }
            case "shop buy":
            {
                var g = ComputerDriver.Club(cash: 5000);
                ShopDriver.OwnVendingMachine(g);
                var drink = g.Find<ComputerHandler>().beverages[0];
                var shop = ShopDriver.Open(g);
                // Raises the amount to one drink, hence the +1 beside the price. At a price of 20,
                // 500000 becomes 498001.
                ComputerDriver.Press(g, shop.Increment_Btn);
                return new Case(g, shop.buyButton, () => g.Pref(ConstantManager.totalCash) * 100 + drink.productsWeCanUse, -drink.buyPrice * 100 + 1);
            }
            default:
            {
                // With only 10 cash the purchase below fails, which is what brings up the alert
                // and its ad button.
                var g = AdsDriver.OnlineClub(cash: 10);
                OrvantaAdManage.Instance!.showInterstitial = false;
                ComputerDriver.OpenComputer(g);
                var page = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
                ComputerDriver.Press(g, page.buyButton);
                var alert = UIManager.Instance._OutOfCashAlert;
                // The ad has to be closed before the cash is read, so the wait is passed as
                // Finish. One reward is expected for all the presses.
                return new Case(g, alert.AdBtn!, () => g.Pref(ConstantManager.totalCash), AdsRespnseHandle.RewardCash, () => AdsDriver.WaitForClose(g));
            }
        }
    }
}
