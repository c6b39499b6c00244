/*
 * Checks the office computer from login to exit, together with the alert panels and unlock setters
 * that go with it. Each test builds its own club with ComputerDriver.Club, then reads panels
 * through UIManager.Instance, which is fetched after the load. Screens are driven by the action
 * key and by button presses, and results are read from active flags, sprites, preferences and log
 * lines. Ad requests show up as a log line, so tests take its count just before a step and check
 * the increase.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class ComputerMenuTests
{
    [Fact]
    public void Tapping_the_computer_connects_for_one_point_six_seconds_then_opens_page_zero_reporting_nothing()
    {
        using var g = ComputerDriver.Club();
        var ui = UIManager.Instance;
        var computer = ui.ComputerRef;
        DeskDriver.Look(g, computer.Transform.Position + new System.Numerics.Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        var adsBefore = g.LogCount("Interstitial ad is not ready yet.");
        DeskDriver.PressAction(g);

        var text = ui._ConnectingPanel.Connecting_Text;
        Assert.True(ui._ConnectingPanel.GameObject.ActiveSelf);
        Assert.Equal("CONNECTING", text.Value);
        Assert.Equal(1, g.LogCount("Event Computer_Login"));
        Assert.Equal(adsBefore + 1, g.LogCount("Interstitial ad is not ready yet."));
        // Each DotTime adds one dot. The third dot still leaves the menu closed, and the fourth
        // DotTime swaps the two screens, which is why OpenComputer waits four of them plus a
        // margin.
        foreach (var caption in new[] { "CONNECTING.", "CONNECTING..", "CONNECTING..." })
        {
            g.Advance(ConnectingPanel.DotTime);
            Assert.Equal(caption, text.Value);
        }
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        g.Advance(ConnectingPanel.DotTime);
        Assert.False(ui._ConnectingPanel.GameObject.ActiveSelf);
        Assert.True(ui.computer_Panel.GameObject.ActiveSelf);

        var panel = ui.computer_Panel;
        Assert.True(panel.sideBars[0].Panel.ActiveSelf);
        Assert.True(panel.sideBars[0].HighlighterObject.ActiveSelf);
        // The logo sprite is a second sign of selection, so it has to change along with the
        // highlighter object.
        Assert.Same(panel.sideBars[0].WithHighlighter, panel.sideBars[0].Logo.Sprite);
        Assert.All(panel.sideBars.Skip(1), s => Assert.False(s.Panel.ActiveSelf));
        // Page zero opens without an Open_ event, unlike pages 1 to 3, yet it still asks for an
        // ad.
        Assert.DoesNotContain(g.Log.Lines, l => l.Message.StartsWith("Event Open_", StringComparison.Ordinal));
        // One interstitial asked for by the login, one by the page.
        Assert.Equal(adsBefore + 2, g.LogCount("Interstitial ad is not ready yet."));
    }

    /// <summary>
    /// Page 0 has no row because opening it logs no event. The second argument is the text that
    /// follows "Event " in the log.
    /// </summary>
    [Theory]
    [InlineData(1, "Open_Gym_Equipment")]
    [InlineData(2, "Open_Shop")]
    [InlineData(3, "Open_Gym_Accessories")]
    public void A_side_bar_entry_opens_its_page_alone_reports_it_and_is_where_the_next_opening_starts(int page, string name)
    {
        using var g = ComputerDriver.Club();
        var panel = ComputerDriver.OpenComputer(g);
        // Counted after the login, so the requests made while connecting and opening the first
        // page are left out.
        var ads = g.LogCount("Interstitial ad is not ready yet.");

        ComputerDriver.OpenPage(g, page);

        // Runs over all entries, so a page or highlight left on from the page opened at login
        // would fail here.
        for (var j = 0; j < panel.sideBars.Count; j++)
        {
            Assert.Equal(j == page, panel.sideBars[j].Panel.ActiveSelf);
            Assert.Equal(j == page, panel.sideBars[j].HighlighterObject.ActiveSelf);
            Assert.Same(j == page ? panel.sideBars[j].WithHighlighter : panel.sideBars[j].WithoutHighlighter, panel.sideBars[j].Logo.Sprite);
        }
        Assert.Equal(1, g.LogCount("Event " + name));
        Assert.Equal(ads + 1, g.LogCount("Interstitial ad is not ready yet."));
        Assert.Equal(page, g.Pref(Computer_Panel.buttonSave));

        ComputerDriver.Press(g, panel.backBtns[0]);
        // The same panel object is reused after closing, so the local reference still holds.
        // Reopening reports the saved page again, which brings its event count to two: one for the
        // side-bar press and one for this opening.
        ComputerDriver.OpenComputer(g);
        Assert.True(panel.sideBars[page].Panel.ActiveSelf);
        Assert.Equal(page, panel.lastClicked);
        Assert.Equal(2, g.LogCount("Event " + name));
    }

    [Fact]
    public void Back_closes_the_computer_reports_the_exit_and_gives_the_player_back_the_controls()
    {
        using var g = ComputerDriver.Club();
        var panel = ComputerDriver.OpenComputer(g);
        var controls = UIManager.Instance._CameraControl;
        Assert.False(controls.Enabled);
        // Taken with the computer already open, so the one extra request belongs to the back
        // button.
        var ads = g.LogCount("Interstitial ad is not ready yet.");

        ComputerDriver.Press(g, panel.backBtns[0]);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1, g.LogCount("Event Computer_Exit"));
        Assert.Equal(ads + 1, g.LogCount("Interstitial ad is not ready yet."));
        Assert.True(controls.Enabled);
    }

    [Fact]
    public void The_action_key_does_not_log_in_again_while_the_computer_screen_covers_the_hand()
    {
        using var g = ComputerDriver.Club();
        ComputerDriver.OpenComputer(g);
        Assert.Equal(1, g.LogCount("Event Computer_Login"));

        // The player has not moved since logging in, so the key is pressed where it worked before.
        // A second login would add a Computer_Login line and show the connecting screen.
        DeskDriver.PressAction(g);
        g.Advance(0.5f);

        Assert.Equal(1, g.LogCount("Event Computer_Login"));
        Assert.False(UIManager.Instance._ConnectingPanel.GameObject.ActiveSelf);
        Assert.True(UIManager.Instance.computer_Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lock_message_names_the_level_in_the_highlight_colour_and_ok_closes_it()
    {
        using var g = ComputerDriver.Club();
        var alert = UIManager.Instance._AlertPanel;

        alert.set_Locked_Items_Text(3);
        Assert.Equal("To unlock this category you require <color=#ffc602>Level 3</color>", alert.LockedItemsText.Value);
        // The new text replaces the whole lock message, colour tag included.
        alert.setOtherTexts("Buy Vending Machine first to purchase these items.");
        Assert.Equal("Buy Vending Machine first to purchase these items.", alert.LockedItemsText.Value);
        Assert.Null(alert.AdBtn);

        // Press throws on a hidden button, so the alert has to be active first.
        alert.GameObject.SetActive(true);
        ComputerDriver.Press(g, alert.LockedOkayBtn);
        Assert.False(alert.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_out_of_cash_alert_offers_an_ad_for_cash_and_can_be_dismissed()
    {
        using var g = ComputerDriver.Club();
        var alert = UIManager.Instance._OutOfCashAlert;
        alert.GameObject.SetActive(true);
        g.Step();

        Assert.NotNull(alert.AdBtn);
        Assert.True(g.Engine.UI.IsReachable(alert.AdBtn!));
        Assert.Contains("<sprite=0> 500", alert.LockedItemsText.Value);
        ComputerDriver.Press(g, alert.AdBtn!);
        // The ad button raises this flag and leaves the alert open. The next Press would throw if
        // the alert had closed.
        Assert.True(GameManager.Instance.giveCashAfterRv);

        ComputerDriver.Press(g, alert.LockedOkayBtn);
        Assert.False(alert.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_unlock_setters_write_their_key_and_nothing_else()
    {
        using var g = ComputerDriver.Club();
        var panel = UIManager.Instance.computer_Panel;
        // Premium gets 0 while the others get 1, so a premium write landing on another key would
        // show.
        panel.setStandardPref(1);
        panel.setPremiumPref(0);
        panel.setbasicPref(1);
        Assert.Equal(1, g.Pref("standardMachinesUnlocked"));
        Assert.Equal(0, g.Pref("premiumMachinesUnlocked"));
        Assert.Equal(1, g.Pref("basicMachinesUnlocked"));
        // These return the preference key names and not the stored values.
        Assert.Equal(("basicMachinesUnlocked", "standardMachinesUnlocked", "premiumMachinesUnlocked"),
            (panel.returnBasic(), panel.returnStandard(), panel.returnPremium()));
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
