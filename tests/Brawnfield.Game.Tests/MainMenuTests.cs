/*
 * Checks the main menu scene from outside: the loading bar, the move to the club, the links, and
 * how Esc and the quit button behave. Each test builds its own GameHost, loads the menu and steps
 * one frame before it looks up objects or clicks. Results are read from panel states, the scene
 * name, the log and the engine's quit flag. LinkOpener.Handler is static and so outlives a host,
 * which is why the tests that replace it put a value back in a finally block.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class MainMenuTests
{
    [Fact]
    public void Loading_bar_counts_whole_percentages_and_the_handle_rides_the_leading_edge()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        var menu = g.Find<MainMenuHandler>();
        g.Click(menu._PlayBtn);
        g.Step();
        Assert.False(menu._MainMenuPanel.ActiveSelf);
        Assert.True(menu._LoadingPanel.ActiveSelf);

        var seen = new List<string>();
        // Runs at most 190 frames and stops early once the scene changes.
        for (var i = 0; i < 60 * 3 + 10 && g.SceneName == MainMenuScene.Name; i++)
        {
            g.Step();
            // The menu may be gone after the step that changes scene, hence the Exists checks. A
            // text is stored only when it differs from the last one, so "0%" shown for several
            // frames gives one entry.
            if (menu.Exists() && (seen.Count == 0 || seen[^1] != menu._LoadingTextPercentage.Value)) seen.Add(menu._LoadingTextPercentage.Value);
            if (menu.Exists() && MathF.Abs(menu.Filler.FillAmount - 0.5f) < 0.01f)
            {
                var rect = menu.FillerRect.LocalRect;
                var handle = menu.FillerHandle.Transform.LocalPosition;
                // The handle's X is the filled width less 60: a bar 1000 wide and half full puts
                // it at 440.
                Assert.Equal(rect.Width * menu.Filler.FillAmount - 60f, handle.X, 2);
                Assert.Equal(rect.Y + 65f, handle.Y, 2);
            }
        }
        Assert.Equal("0%", seen[0]);
        Assert.Equal("100%", seen[^1]);
        Assert.All(seen, s => Assert.Matches(@"^\d{1,3}%$", s));
    }

    /// <summary>
    /// Pins the limit at 2048 MB inclusive: that size logs "Do Nothing" and 2049 does not. Both
    /// must still reach the club within five seconds.
    /// </summary>
    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    public void Small_devices_skip_the_background_load(int memory, bool logsDoNothing)
    {
        using var g = new GameHost(memoryMB: memory);
        g.LoadMenu();
        g.Step();
        g.Click(g.Find<MainMenuHandler>()._PlayBtn);
        Assert.True(g.Host.AdvanceUntil(() => g.SceneName == ClubScene.Name, 5f));
        Assert.Equal(logsDoNothing, g.Log.Contains("Do Nothing", LogLevel.Info));
    }

    [Fact]
    public void Club_opens_only_after_the_bar_is_full()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        g.Click(g.Find<MainMenuHandler>()._PlayBtn);
        // The menu must still be there 2.9 seconds after the click, and the club must follow
        // within one more second.
        g.Advance(2.9f);
        Assert.Equal(MainMenuScene.Name, g.SceneName);
        Assert.True(g.Host.AdvanceUntil(() => g.SceneName == ClubScene.Name, 1f));
    }

    [Fact]
    public void More_games_opens_the_store_link_from_the_settings()
    {
        using var g = new GameHost();
        var opened = new List<string>();
        LinkOpener.Handler = url => { opened.Add(url); return true; };
        try
        {
            g.LoadMenu();
            g.Step();
            g.Click(g.Find<MainMenuHandler>()._MoreGamesBtn);
            Assert.Equal(new[] { GameSettings.Current.MoreGamesUrl }, opened);
        }
        finally { LinkOpener.Handler = null; }
    }

    /// <summary>
    /// Esc goes down and up again before a frame runs, then two frames pass for the panels to
    /// react.
    /// </summary>
    private static void TapEsc(GameHost g)
    {
        g.Engine.Input.PressKey(Key.Escape);
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Step();
        g.Step();
    }

    /// <summary>
    /// The steps share one host and build on each other, so their order matters: QuitRequested has
    /// to be false until the last press. The panels are looked up with includeInactive because they
    /// may be hidden at that point.
    /// </summary>
    [Fact]
    public void Quit_on_the_menu_closes_at_once_and_Esc_asks_first_unless_a_panel_takes_it()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        var confirm = g.Engine.FindObjectOfType<QuitConfirm>(includeInactive: true)!;
        var settings = g.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!;

        // Esc with the settings open closes the settings only.
        ComputerDriver.Press(g, g.Engine.Find("SettingsButton")!.GetComponent<Button>()!);
        TapEsc(g);
        Assert.False(settings.GameObject.ActiveSelf);
        Assert.False(confirm.GameObject.ActiveSelf);

        // Esc on the bare menu asks; Esc again takes the question back.
        TapEsc(g);
        Assert.True(confirm.GameObject.ActiveSelf);
        Assert.Equal(QuitConfirm.NothingLost, confirm.Message.Value);
        TapEsc(g);
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.False(g.Engine.QuitRequested);

        // The QUIT button loses nothing on the menu, so it does not ask.
        ComputerDriver.Press(g, g.Engine.Find("QuitButton")!.GetComponent<Button>()!);
        Assert.False(confirm.GameObject.ActiveSelf);
        Assert.True(g.Engine.QuitRequested);
        Assert.Equal(1, g.LogCount("The player quit the game."));
    }

    [Fact]
    public void A_link_that_cannot_be_opened_shows_its_address_until_it_is_clicked_or_its_time_is_up()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        var notice = g.Engine.FindObjectOfType<LinkNotice>(includeInactive: true)!;
        var previous = LinkOpener.Handler;
        // Returning false reports that the link could not be opened, which is what brings up the
        // notice.
        LinkOpener.Handler = _ => false;
        try
        {
            ComputerDriver.Press(g, g.Engine.Find("MoreGamesButton")!.GetComponent<Button>()!);
            Assert.True(notice.GameObject.ActiveSelf);
            Assert.Equal(GameSettings.Current.MoreGamesUrl, notice.Address.Value);
            ComputerDriver.Press(g, notice.DismissBtn);
            Assert.False(notice.GameObject.ActiveSelf);

            ComputerDriver.Press(g, g.Engine.Find("RateButton")!.GetComponent<Button>()!);
            Assert.Equal(GameSettings.Current.RateUrl, notice.Address.Value);
            // One second before ShowSeconds the notice must be up; 1.5 seconds later, half a
            // second past the limit, it must be gone.
            g.Advance(LinkNotice.ShowSeconds - 1f);
            Assert.True(notice.GameObject.ActiveSelf);
            g.Advance(1.5f);
            Assert.False(notice.GameObject.ActiveSelf);

            // An opened link shows nothing.
            LinkOpener.Handler = _ => true;
            ComputerDriver.Press(g, g.Engine.Find("MoreGamesButton")!.GetComponent<Button>()!);
            Assert.False(notice.GameObject.ActiveSelf);
        }
        finally { LinkOpener.Handler = previous; }
    }
}
