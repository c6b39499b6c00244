/*
 * Tests the equipment page of the in-game computer: its three category tabs, the tiles and arrows
 * that pick a machine, buying and upgrading, level locks, and what is remembered after a restart.
 * The static EquipmentDriver at the end builds the clubs, opens the page and finds its controls,
 * while ComputerDriver.Press does the clicking and throws InvalidOperationException for a button
 * the player could not use. Tests that need a certain machine state write it into the catalogue
 * before the page is opened. Results are read from the page's texts and buttons, the preferences,
 * the save store and the log.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class EquipmentScreenTests
{
    /// <summary>
    /// Written out in full, so the colour markup is checked literally and not only through the text
    /// the test puts together from the level number.
    /// </summary>
    private const string LockText3 = "To unlock this category you require <color=#ffc602>Level 3</color>";

    /// <summary>
    /// No tab or tile has been stored yet, so this fixes the fallback: tab 0, tile 0, and the
    /// details of a machine that is not owned, with level 0 leading to level 1 and an empty bar.
    /// </summary>
    [Fact]
    public void The_first_opening_ever_shows_the_basic_tab_on_its_first_tile()
    {
        using var g = ComputerDriver.Club();
        var screen = EquipmentDriver.Open(g);
        var catalogue = screen._ComputerHandler;

        Assert.True(screen.gymEquipmentsHandler[0].ActiveSelf);
        Assert.False(screen.gymEquipmentsHandler[1].ActiveSelf);
        Assert.False(screen.gymEquipmentsHandler[2].ActiveSelf);
        Assert.Equal(new[] { true, false, false }, screen._TopButtons.Select(h => h.Enabled));
        Assert.Equal(0, g.Pref(GymEquipment.LastSelectedTopButton));
        Assert.Equal(0, screen.basicSelectedButtonNo);
        EquipmentDriver.AssertSelected(screen.basicGymEquipments, 0);

        var first = catalogue.basicMachines[0];
        var details = screen._EquipmentProperties;
        Assert.Equal(first.machineName, details.MachineName.Value);
        Assert.Equal(first.machineDescription, details.MachineDescription.Value);
        Assert.Equal("Buy <sprite=0> " + first.buyPrice, details.BuyText.Value);
        // Weight loss and speed are lists with one entry per level; an unbought machine previews
        // entry 0, which it will have once bought.
        Assert.Equal("-" + first.weightLoss[0] + "Kg", details.WeightLoss.Value);
        Assert.Equal("+" + first.MachineSpeed[0] + "%", details.MachineSpeed.Value);
        Assert.Equal("Lvl.0", details.startLevel.Value);
        Assert.Equal("Lvl.1", details.endLevel.Value);
        Assert.Same(first.Machine_Img, details.Machine_Image.Sprite);
        Assert.Equal(new Vector2(256f, 256f), details.Machine_Image.RectTransform.Size);
        Assert.True(screen.buyButton.GameObject.ActiveSelf);
        Assert.False(screen.upgradeButton.GameObject.ActiveSelf);
        Assert.False(screen.maxUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.Filler.FillAmount);
        Assert.All(screen.UnlockText, t => Assert.False(t.GameObject.ActiveSelf));
        // Being active is not enough for a button to be usable, so the click path is checked as
        // well.
        Assert.True(g.Engine.UI.IsReachable(screen.buyButton));
    }

    [Fact]
    public void The_tutorial_keeps_to_the_first_basic_machine_and_its_purchase_is_reported_not_saved()
    {
        using var g = ComputerDriver.Club(tutorial: 0);
        var screen = EquipmentDriver.Open(g);
        var tabs = screen._GymTopBarButtonsForEquipments;
        var catalogue = screen._ComputerHandler;

        Assert.False(g.Engine.UI.IsReachable(tabs.standardButton));
        Assert.False(g.Engine.UI.IsReachable(tabs.premiumButton));
        Assert.Throws<InvalidOperationException>(() => ComputerDriver.Press(g, tabs.standardButton));
        // The first tile is skipped because it is the one the tutorial lets the player use.
        foreach (var tile in screen.basicGymEquipments.Skip(1))
            Assert.Throws<InvalidOperationException>(() => ComputerDriver.Press(g, EquipmentDriver.TileButton(tile)));
        Assert.False(screen.upgradeButton.Interactable);
        // The arrows, unlike the tabs and the other tiles, still accept the click during the
        // tutorial; the selection simply does not move.
        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, 0, right: true));
        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, 0, right: false));
        Assert.Equal(0, screen.basicSelectedButtonNo);
        Assert.True(screen.gymEquipmentsHandler[0].ActiveSelf);

        var cash = g.Pref(ConstantManager.totalCash);
        ComputerDriver.Press(g, screen.buyButton);

        Assert.True(catalogue.basicMachines[0].isPurchased);
        Assert.Equal(cash - catalogue.basicMachines[0].buyPrice, g.Pref(ConstantManager.totalCash));
        // Buying in the tutorial logs Buy_Equipment and marks the fifth step, whereas a purchase
        // after it logs Machines_Placement, as the restart test further down shows.
        Assert.Equal(1, g.LogCount("Event Buy_Equipment"));
        Assert.Equal(1, g.Pref(TutorialManager.FifthStepOfTutorial));
        // The catalogue stays out of the save store during the tutorial, and the check is repeated
        // after the cut scene to catch a late write.
        Assert.False(g.Engine.Saves.HasKey(nameof(ComputerHandler.basicMachines)));

        // Back from the cut scene the machine is owned, but the tutorial still holds the upgrade back.
        g.Advance(3f);
        Assert.True(screen.upgradeButton.GameObject.ActiveInHierarchy);
        Assert.Throws<InvalidOperationException>(() => ComputerDriver.Press(g, screen.upgradeButton));
        Assert.False(g.Engine.Saves.HasKey(nameof(ComputerHandler.basicMachines)));
    }

    [Fact]
    public void A_machine_of_a_single_level_offers_neither_buy_nor_upgrade_only_the_passive_max_button()
    {
        using var g = ComputerDriver.Club();
        // Changed before the page opens, so the page builds its buttons from the shortened
        // machine.
        NPCManager.Instance._ComputerHandler.basicMachines[1].totalLevel = 1;
        var screen = EquipmentDriver.Open(g);

        ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[1]));

        Assert.False(screen.buyButton.GameObject.ActiveSelf);
        Assert.False(screen.upgradeButton.GameObject.ActiveSelf);
        Assert.True(screen.maxUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(1f, screen.Filler.FillAmount);
        Assert.Equal("Lvl.1", screen._EquipmentProperties.endLevel.Value);
        // The max button is shown as a label only: pressing it is refused like a locked control.
        Assert.Throws<InvalidOperationException>(() => ComputerDriver.Press(g, screen.maxUpgradeButton));
    }

    /// <summary>
    /// Follows one upgrade from click to save. The stored level counts from 0 and the page from 1,
    /// so going from 0 to 1 reads Lvl.2 with Lvl.3 next, and going from 2 to 3 reads Lvl.4 with MAX
    /// next.
    /// </summary>
    [Theory]
    // From two below the top: the bar stays full and the max button takes over.
    [InlineData(2, 1f, true)]
    [InlineData(0, 0f, false)]
    public void An_upgrade_charges_its_price_raises_the_level_at_once_fills_the_bar_and_saves(int fromLevel, float fillAfter, bool maxed)
    {
        using var g = ComputerDriver.Club(cash: 5000);
        var machine = NPCManager.Instance._ComputerHandler.basicMachines[0];
        // Ownership is set directly in the catalogue, so no purchase price leaves the 5000 and the
        // later cash check sees the upgrade alone.
        machine.isPurchased = true;
        machine.onSale = false;
        machine.currentLevel = fromLevel;
        var screen = EquipmentDriver.Open(g);
        var details = screen._EquipmentProperties;
        Assert.Equal("Upgrade <sprite=0> " + machine.upgradePrice[fromLevel], details.UpgradeText.Value);
        Assert.False(screen.buyButton.GameObject.ActiveSelf);

        ComputerDriver.Press(g, screen.upgradeButton);

        Assert.Equal(fromLevel + 1, machine.currentLevel);
        Assert.Equal(5000 - machine.upgradePrice[fromLevel], g.Pref(ConstantManager.totalCash));
        // Levels read from 1 once bought; the top one is called MAX.
        Assert.Equal("Lvl." + (fromLevel + 2), details.startLevel.Value);
        Assert.Equal(maxed ? "MAX" : "Lvl." + (fromLevel + 3), details.endLevel.Value);
        Assert.Equal("-" + machine.weightLoss[fromLevel + 1] + "Kg", details.WeightLoss.Value);
        Assert.Equal(maxed, screen.maxUpgradeButton.GameObject.ActiveSelf);
        Assert.Equal(!maxed, screen.upgradeButton.GameObject.ActiveSelf);
        Assert.False(screen.buyButton.GameObject.ActiveSelf);
        g.Advance(0.5f);
        // The level, price and texts change with the click, but the bar takes about a second: half
        // way through it is partly filled, and after 1.1 s it rests full at the top level or empty
        // for the next one.
        Assert.InRange(screen.Filler.FillAmount, 0.2f, 0.95f);
        g.Advance(0.6f);
        Assert.Equal(fillAfter, screen.Filler.FillAmount);

        // Read back from the save store, not from the live machine, to show that the new level was
        // written.
        var saved = g.Engine.Saves.Load<Machines>(nameof(ComputerHandler.basicMachines))!;
        Assert.Equal(fromLevel + 1, saved[0].currentLevel);
    }

    /// <summary>
    /// Tests the boundary of the price check: with 450 the purchase leaves 0, and with 449 it is
    /// refused and the 449 stay.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_takes_exactly_the_price_and_one_unit_short_shows_the_out_of_cash_alert(int spare, bool bought)
    {
        var price = 450;
        using var g = ComputerDriver.Club(cash: price + spare);
        var machine = NPCManager.Instance._ComputerHandler.basicMachines[1];
        // Ties the literal price to the catalogue, so a change in balance fails here with a clear
        // cause instead of in the cash checks below.
        Assert.Equal(price, machine.buyPrice);
        var screen = EquipmentDriver.Open(g);
        ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[1]));

        ComputerDriver.Press(g, screen.buyButton);

        Assert.Equal(bought, machine.isPurchased);
        Assert.Equal(!bought, machine.onSale);
        Assert.Equal(bought ? 0 : price - 1, g.Pref(ConstantManager.totalCash));
        Assert.Equal(bought ? 0 : 1, g.LogCount("No Cash"));
        Assert.Equal(!bought, UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
        // A successful purchase goes straight into the placement cut scene, so its camera and the
        // machine's model are on; a refused one leaves both off.
        Assert.Equal(bought, GameManager.Instance.CutSceneCameraForMachines.ActiveSelf);
        Assert.Equal(bought, machine._MachineObject!.ActiveSelf);
        Assert.False(screen.cutScene);
        // Either way the catalogue is written after a purchase attempt.
        Assert.True(g.Engine.Saves.HasKey(nameof(ComputerHandler.basicMachines)));
    }

    [Fact]
    public void An_upgrade_short_of_cash_or_of_a_machine_not_owned_changes_nothing()
    {
        using var g = ComputerDriver.Club(cash: 100);
        var catalogue = NPCManager.Instance._ComputerHandler;
        var owned = catalogue.basicMachines[0];
        owned.isPurchased = true;
        owned.onSale = false;
        var screen = EquipmentDriver.Open(g);

        ComputerDriver.Press(g, screen.upgradeButton);
        Assert.Equal(0, owned.currentLevel);
        Assert.Equal(100, g.Pref(ConstantManager.totalCash));
        Assert.Equal(1, g.LogCount("No Cash"));
        Assert.True(UIManager.Instance._OutOfCashAlert.GameObject.ActiveSelf);
        // The alert is dismissed first, so that the tile below can be pressed.
        ComputerDriver.Press(g, UIManager.Instance._OutOfCashAlert.LockedOkayBtn);

        // The upgrade slot of a machine still on sale: the button is hidden, so only the slot itself can ask.
        ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[2]));
        // With the price at 0 the cash check could not stop the upgrade, so a level that stays at
        // 0 shows that ownership is checked too. The log still holds one No Cash line, from the
        // first attempt.
        catalogue.basicMachines[2].upgradePrice[0] = 0;
        screen.upgradeMachineEvent.Invoke();
        Assert.Equal(0, catalogue.basicMachines[2].currentLevel);
        Assert.Equal(100, g.Pref(ConstantManager.totalCash));
        Assert.Equal(1, g.LogCount("No Cash"));
    }

    /// <summary>
    /// Starts on tile 0 of each tab: left goes to the last tile, right returns to 0, and right
    /// again goes to 1. Each category stores its choice under its own key.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_arrows_wrap_both_ways_and_remember_the_tile(int tab)
    {
        using var g = EquipmentDriver.UnlockedClub();
        var screen = EquipmentDriver.Open(g);
        EquipmentDriver.OpenTab(g, screen, tab);
        var tiles = EquipmentDriver.Tiles(screen, tab);
        // The keys stand in tab order, since the tab number is used as the index.
        var key = new[] { GymEquipment.basicSelectedEquipment, GymEquipment.standardSelectedEquipment, GymEquipment.premiumSelectedEquipment }[tab];

        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, tab, right: false));
        EquipmentDriver.AssertSelected(tiles, tiles.Count - 1);
        Assert.Equal(tiles.Count - 1, g.Pref(key));

        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, tab, right: true));
        EquipmentDriver.AssertSelected(tiles, 0);
        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, tab, right: true));
        EquipmentDriver.AssertSelected(tiles, 1);
        Assert.Equal(1, g.Pref(key));
        Assert.Equal(EquipmentDriver.Machines(screen, tab)[1].machineName, screen._EquipmentProperties.MachineName.Value);
    }

    [Fact]
    public void The_page_opens_with_its_remembered_machine_in_view_even_at_the_far_end_of_the_row()
    {
        using var g = EquipmentDriver.UnlockedClub();
        // Written after the club has loaded but before the page opens, which is when the
        // remembered tab and tile are applied.
        g.Engine.Prefs.SetInt(GymEquipment.LastSelectedTopButton, 2);
        g.Engine.Prefs.SetInt(GymEquipment.premiumSelectedEquipment, 5);
        var screen = EquipmentDriver.Open(g);

        Assert.True(screen.gymEquipmentsHandler[2].ActiveSelf);
        EquipmentDriver.AssertSelected(screen.premiumGymEquipments, 5);
        // The row is already at its end when the page appears; no time is advanced here for it to
        // scroll.
        Assert.Equal(1f, screen.premiumScrollRect.HorizontalNormalizedPosition);
        // Shown in full inside the row's window.
        var view = screen.premiumScrollRect.Viewport.Rect;
        var tile = screen.premiumGymEquipments[5].SelectedImage.RectTransform.Rect;
        // Up to 7 units of overhang are allowed on either side of the row's window.
        Assert.True(tile.X >= view.X - 7f && tile.Right <= view.Right + 7f, $"tile {tile} outside {view}");
    }

    /// <summary>
    /// Ownership and stored level together decide the text. Stored level 0 reads Lvl.0 while the
    /// machine is on sale and Lvl.1 once bought, and stored level 3 reads Lvl.4 with MAX after it.
    /// </summary>
    [Theory]
    // bought, level reached, what the page reads (level, next level)
    [InlineData(false, 0, "Lvl.0", "Lvl.1")]
    [InlineData(true, 0, "Lvl.1", "Lvl.2")]
    [InlineData(true, 2, "Lvl.3", "Lvl.4")]
    [InlineData(true, 3, "Lvl.4", "MAX")]
    public void The_page_reads_the_machines_real_level_and_only_an_unbought_one_reads_level_zero(bool bought, int level, string now, string next)
    {
        using var g = ComputerDriver.Club(cash: 5000);
        var machine = NPCManager.Instance._ComputerHandler.basicMachines[2];
        machine.isPurchased = bought;
        machine.onSale = !bought;
        machine.currentLevel = level;
        var screen = EquipmentDriver.Open(g);
        ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[2]));

        Assert.Equal(now, screen._EquipmentProperties.startLevel.Value);
        Assert.Equal(next, screen._EquipmentProperties.endLevel.Value);
    }

    /// <summary>
    /// The row has two resting places, 0 and 1. Tiles up to 4 are shown from the start and tile 5
    /// needs the end, so the scroll moves only on the step between 4 and 5.
    /// </summary>
    [Fact]
    public void The_premium_arrows_scroll_the_row_to_its_end_for_tile_five_and_back_for_tile_four()
    {
        using var g = EquipmentDriver.UnlockedClub();
        var screen = EquipmentDriver.Open(g);
        EquipmentDriver.OpenTab(g, screen, 2);
        var row = screen.premiumScrollRect;
        var lastTile = EquipmentDriver.TileButton(screen.premiumGymEquipments[5]);
        Assert.Equal(0f, row.HorizontalNormalizedPosition);
        Assert.False(g.Engine.UI.IsReachable(lastTile));

        for (var i = 0; i < 4; i++) ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, 2, right: true));
        // Long enough for a scroll to have finished, so a position still at 0 means that none was
        // started by the first four presses.
        g.Advance(0.5f);
        Assert.Equal(4, screen.premiumSelectedButtonNo);
        Assert.Equal(0f, row.HorizontalNormalizedPosition);

        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, 2, right: true));
        g.Advance(0.2f);
        // Caught in mid glide: 0.2 s in, the row is about half way, and by 0.45 s it has arrived.
        Assert.InRange(row.HorizontalNormalizedPosition, 0.35f, 0.65f);
        g.Advance(0.25f);
        Assert.Equal(1f, row.HorizontalNormalizedPosition);
        // Tile 4 can also be clicked with the row at its end, so stepping back to it scrolls for
        // the sake of the layout and not because it was hidden.
        Assert.True(g.Engine.UI.IsReachable(EquipmentDriver.TileButton(screen.premiumGymEquipments[4])));

        ComputerDriver.Press(g, EquipmentDriver.Arrow(screen, 2, right: false));
        EquipmentDriver.AssertSelected(screen.premiumGymEquipments, 4);
        g.Advance(0.45f);
        Assert.Equal(0f, row.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// Opening a locked tab raises the alert but still shows the page behind it, where tiles can be
    /// selected and looked at but not bought. Standard asks for level 3 and Premium for level 5.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    public void A_locked_tab_shows_its_level_alert_padlocks_see_through_tiles_and_no_buying(int tab, int level)
    {
        using var g = ComputerDriver.Club();
        var screen = EquipmentDriver.Open(g);
        var alert = UIManager.Instance._AlertPanel;

        ComputerDriver.Press(g, tab == 1 ? screen._GymTopBarButtonsForEquipments.standardButton : screen._GymTopBarButtonsForEquipments.premiumButton);

        Assert.True(alert.GameObject.ActiveSelf);
        Assert.Equal("To unlock this category you require <color=#ffc602>Level " + level + "</color>", alert.LockedItemsText.Value);
        if (tab == 1) Assert.Equal(LockText3, alert.LockedItemsText.Value);
        // The alert has to be confirmed before the tiles below can be used.
        ComputerDriver.Press(g, alert.LockedOkayBtn);

        Assert.True(screen.gymEquipmentsHandler[tab].ActiveSelf);
        var tiles = EquipmentDriver.Tiles(screen, tab);
        ComputerDriver.Press(g, EquipmentDriver.TileButton(tiles[1]));
        for (var i = 0; i < tiles.Count; i++)
        {
            Assert.Equal(screen.Transparent, tiles[i].MachineButtonImage.Color);
            // Each tile has two padlocks, one per look: the selected tile shows its selected lock
            // and the others their unselected one, never both at once.
            Assert.Equal(i != 1, tiles[i].UnSelectedLock.ActiveSelf);
            Assert.Equal(i == 1, tiles[i].SelectedLock.ActiveSelf);
        }
        Assert.All(screen.UnlockText, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.Equal("Level " + level, screen.UnlockText[1].Value);
        Assert.True(screen.buyButton.GameObject.ActiveSelf);
        // The buy button stays visible on a locked tab but takes no click, which is why the test
        // expects the press to throw instead of expecting a hidden button.
        Assert.Throws<InvalidOperationException>(() => ComputerDriver.Press(g, screen.buyButton));
        Assert.False(EquipmentDriver.Machines(screen, tab)[1].isPurchased);

        // Basic is never locked: back there, no captions and a buy button that works.
        ComputerDriver.Press(g, screen._GymTopBarButtonsForEquipments.basicButton);
        Assert.All(screen.UnlockText, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.True(g.Engine.UI.IsReachable(screen.buyButton));
    }

    /// <summary>
    /// The counterpart of the locked case: the same parts are checked with the tab open, so tint,
    /// padlocks, captions and alert must be absent and buying must be possible.
    /// </summary>
    [Fact]
    public void An_unlocked_tab_shows_clear_tiles_and_no_alert()
    {
        using var g = EquipmentDriver.UnlockedClub();
        var screen = EquipmentDriver.Open(g);

        EquipmentDriver.OpenTab(g, screen, 1);

        Assert.False(UIManager.Instance._AlertPanel.GameObject.ActiveSelf);
        Assert.All(screen.standardGymEquipments, t =>
        {
            Assert.Equal(screen.Original, t.MachineButtonImage.Color);
            Assert.False(t.UnSelectedLock.ActiveSelf);
            Assert.False(t.SelectedLock.ActiveSelf);
        });
        Assert.All(screen.UnlockText, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.True(g.Engine.UI.IsReachable(screen.buyButton));
    }

    /// <summary>
    /// Follows a purchase through its cut scene and then through a restart. The first host is
    /// disposed before the second opens the same folder, so the second can know of the machine only
    /// from what was stored.
    /// </summary>
    [Fact]
    public void A_machine_bought_after_the_tutorial_plays_its_placement_and_stays_owned_after_a_restart()
    {
        using var dir = new TempDataDir();
        using (var g = EquipmentDriver.Club(dir.Path, cash: 1000))
        {
            var screen = EquipmentDriver.Open(g);
            var ui = UIManager.Instance;
            var machine = screen._ComputerHandler.basicMachines[1];
            var station = NPCManager.Instance.basicMachinesProperties[1]._DestinationReached;
            var camera = GameManager.Instance.CutSceneCameraForMachines;
            var computerHit = ui.ComputerRef.GetComponent<BoxCollider>()!;
            ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[1]));

            // Clicked through the UI directly, with no step before the assertions that follow, so
            // they see the state the click itself leaves: money taken, panel closed, camera on and
            // the machine at its cut scene position.
            Assert.True(g.Engine.UI.Click(screen.buyButton));

            Assert.Equal(1000 - machine.buyPrice, g.Pref(ConstantManager.totalCash));
            Assert.True(machine.isPurchased);
            Assert.True(machine._MachineObject!.ActiveSelf);
            Assert.Same(machine._MachineObject, station.GameObject);
            Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
            Assert.True(camera.ActiveSelf);
            // The computer's collider is off while the cut scene runs and comes back on with the
            // panel.
            Assert.False(computerHit.Enabled);
            Assert.True(station.byTheCutScene);
            Assert.Equal(station.cutScenePosition, station.Transform.Position);
            g.Step();
            g.Advance(0.4f);
            var x = station.Transform.Position.X;
            // After 0.4 s the machine must be on its way, strictly between the cut scene position
            // and its final place, which lies further along X.
            Assert.True(x > station.cutScenePosition.X && x < station.startPosition.X);

            // Brings the total to 2.9 s after the first step, when the camera is off, the machine
            // stands in place and the page is back on the same tile.
            g.Advance(2.9f - 0.4f);
            Assert.False(camera.ActiveSelf);
            Assert.False(station.byTheCutScene);
            Assert.Equal(station.startPosition, station.Transform.Position);
            Assert.True(ui.computer_Panel.GameObject.ActiveSelf);
            Assert.True(ui.computer_Panel.sideBars[1].Panel.ActiveSelf);
            Assert.True(screen.upgradeButton.GameObject.ActiveInHierarchy);
            Assert.False(screen.buyButton.GameObject.ActiveSelf);
            EquipmentDriver.AssertSelected(screen.basicGymEquipments, 1);
            Assert.True(computerHit.Enabled);
            Assert.Equal(1, g.LogCount("Event Machines_Placement"));
            Assert.Equal(0, g.LogCount("Event Buy_Equipment"));
        }

        using (var again = EquipmentDriver.Club(dir.Path, cash: null))
        {
            var machine = NPCManager.Instance._ComputerHandler.basicMachines[1];
            Assert.True(machine.isPurchased);
            Assert.False(machine.onSale);
            Assert.True(machine._MachineObject!.ActiveSelf);
            // Cash is passed as null for this host, so the amount comes from the folder: 1000 -
            // 450 = 550.
            Assert.Equal(550, again.Pref(ConstantManager.totalCash));
        }
    }

    /// <summary>
    /// Leaves a different tile in each category, 3 in Basic, 2 in Premium and 1 in Standard, so
    /// values stored under the wrong key would show. Standard is opened last and must be the tab
    /// that comes back.
    /// </summary>
    [Fact]
    public void The_open_tab_and_each_categorys_tile_are_remembered_across_a_restart()
    {
        using var dir = new TempDataDir();
        using (var g = EquipmentDriver.Club(dir.Path, cash: 1000, unlocked: true))
        {
            var screen = EquipmentDriver.Open(g);
            ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[3]));
            EquipmentDriver.OpenTab(g, screen, 2);
            ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.premiumGymEquipments[2]));
            EquipmentDriver.OpenTab(g, screen, 1);
            ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.standardGymEquipments[1]));
        }

        using (var again = EquipmentDriver.Club(dir.Path, cash: null, unlocked: true))
        {
            var screen = EquipmentDriver.Open(again);
            Assert.True(screen.gymEquipmentsHandler[1].ActiveSelf);
            Assert.True(screen._TopButtons[1].Enabled);
            EquipmentDriver.AssertSelected(screen.standardGymEquipments, 1);
            Assert.Equal(screen._ComputerHandler.standardMachines[1].machineName, screen._EquipmentProperties.MachineName.Value);
            EquipmentDriver.OpenTab(again, screen, 2);
            EquipmentDriver.AssertSelected(screen.premiumGymEquipments, 2);
            EquipmentDriver.OpenTab(again, screen, 0);
            EquipmentDriver.AssertSelected(screen.basicGymEquipments, 3);
        }
    }
}

/// <summary>Uses the equipment page as a player would, through its tabs, tiles and arrows.</summary>
internal static class EquipmentDriver
{
    /// <summary>A club past its tutorial with Standard and Premium open, as at level 5.</summary>
    public static GameHost UnlockedClub() => ComputerDriver.Club(cash: 5000, prefs: Unlock);

    /// <summary>
    /// The level and the two unlock flags are separate preferences, so all three are set to
    /// describe a club that has reached level 5.
    /// </summary>
    private static void Unlock(PreferenceStore prefs)
    {
        prefs.SetInt(LevelManager.LevelKey, 5);
        prefs.SetInt(Computer_Panel.standardMachinesUnlocked, 1);
        prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, 1);
    }

    /// <summary>A club past its tutorial on a data folder that outlives it; a null cash keeps what the folder holds.</summary>
    public static GameHost Club(string dataDir, int? cash, bool unlocked = false)
    {
        // The preferences are written before the club is loaded, so it starts from them. The wait
        // after loading lets the club get going before a test touches it.
        var g = new GameHost(dataDir);
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        if (cash != null) g.Engine.Prefs.SetInt(ConstantManager.totalCash, cash.Value);
        if (unlocked) Unlock(g.Engine.Prefs);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        return g;
    }

    /// <summary>
    /// The computer has to be open before its pages can be chosen; the equipment page is number 1.
    /// </summary>
    public static GymEquipment Open(GameHost g)
    {
        ComputerDriver.OpenComputer(g);
        return ComputerDriver.OpenPage(g, 1).GetComponent<GymEquipment>()!;
    }

    /// <summary>
    /// Numbers other than 0 and 1 open Premium. On a locked tab the alert stays up afterwards, and
    /// the caller has to close it.
    /// </summary>
    public static void OpenTab(GameHost g, GymEquipment screen, int tab)
    {
        var tabs = screen._GymTopBarButtonsForEquipments;
        ComputerDriver.Press(g, tab switch { 0 => tabs.basicButton, 1 => tabs.standardButton, _ => tabs.premiumButton });
    }

    public static List<GymEquipments> Tiles(GymEquipment screen, int tab) =>
        tab switch { 0 => screen.basicGymEquipments, 1 => screen.standardGymEquipments, _ => screen.premiumGymEquipments };

    /// <summary>
    /// Returns the catalogue's own list, not a copy, so a change made to a machine through it
    /// reaches the game.
    /// </summary>
    public static List<Machines> Machines(GymEquipment screen, int tab)
    {
        var catalogue = screen._ComputerHandler;
        return tab switch { 0 => catalogue.basicMachines, 1 => catalogue.standardMachines, _ => catalogue.premiumMachines };
    }

    /// <summary>
    /// The button sits on the unselected image, which is hidden while the tile is selected, so only
    /// a tile that is not the current one can be pressed this way.
    /// </summary>
    public static Button TileButton(GymEquipments tile) => tile.UnSelectedImage.GetComponent<Button>()!;

    /// <summary>
    /// Each tab's page has its own pair of arrows with the same two names, so the search starts
    /// from that page and not from the whole scene.
    /// </summary>
    public static Button Arrow(GymEquipment screen, int tab, bool right) =>
        screen.gymEquipmentsHandler[tab].Transform.Find(right ? "RightArrow" : "LeftArrow")!.GameObject.GetComponent<Button>()!;

    /// <summary>Exactly tile <paramref name="index"/> wears the selected look.</summary>
    public static void AssertSelected(List<GymEquipments> tiles, int index)
    {
        // Checks both images of each tile, so a second highlighted tile, or one showing both looks
        // or neither, fails as well.
        for (var i = 0; i < tiles.Count; i++)
        {
            Assert.Equal(i == index, tiles[i].SelectedImage.GameObject.ActiveSelf);
            Assert.Equal(i != index, tiles[i].UnSelectedImage.GameObject.ActiveSelf);
        }
    }
}
