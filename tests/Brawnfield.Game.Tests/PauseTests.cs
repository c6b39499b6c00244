/*
 * Checks what pausing stops, what goes on in real time and every way out of the pause panel:
 * resume, home, Esc and quit. Each test starts a club, mostly through the desk or computer driver,
 * opens the panel by its real button or Esc, and advances the simulated clock. A frozen game shows
 * as a TimeScale of 0 with customers and delayed calls standing still.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class PauseTests
{
    /// <summary>
    /// Presses the real pause button and fails here if the panel did not open, so the tests can
    /// rely on the panel returned.
    /// </summary>
    private static PausePanel Pause(GameHost g)
    {
        ComputerDriver.Press(g, UIManager.Instance.Pause_Btn);
        var panel = UIManager.Instance._PausePanel;
        Assert.True(panel.GameObject.ActiveSelf);
        return panel;
    }

    [Fact]
    public void Pause_holds_customers_and_delayed_calls_until_resume_then_they_carry_on()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.6f);
        // A customer on its way in from the door.
        NPCManager.Instance.spawnCharacters = true;
        Assert.True(g.Host.AdvanceUntil(() => g.Engine.FindObjectOfType<NPCBehaviour>() != null, 5f));
        var npc = g.Find<NPCBehaviour>();
        // Gives the customer time to be walking, so that standing still later means something.
        g.Advance(0.5f);
        var ticks = 0;
        var probe = new GameObject("Probe").AddComponent<CountingProbe>();
        probe.Ticked = () => ticks++;
        // Due in half a second of game time: the 2 s spent paused would set it off if the delay
        // ignored the pause.
        probe.Invoke(nameof(CountingProbe.Tick), 0.5f);

        var panel = Pause(g);
        // Anything else trying to start the clock again is overruled on the next frame.
        g.Engine.Time.TimeScale = 1f;
        g.Step();
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        // Taken after the step that restored the freeze, so the customer may not move at all from
        // here.
        var frozenAt = npc.Transform.Position;
        g.Advance(2f);

        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.Equal(frozenAt, npc.Transform.Position);
        Assert.Equal(0, ticks);

        ComputerDriver.Press(g, panel.ResumeButton);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        g.Advance(0.6f);
        // 0.6 s covers the whole 0.5 s delay. Exactly one tick means the call was neither lost in
        // the pause nor made twice.
        Assert.Equal(1, ticks);
        Assert.NotEqual(frozenAt, npc.Transform.Position);
    }

    [Fact]
    public void The_cash_badge_keeps_its_real_time_while_the_game_is_paused()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.6f);
        EconomyManager.Instance.addCash(50);
        g.Step();
        var badge = UIManager.Instance._AnimatedCashParent;
        Assert.True(badge.ActiveSelf);

        Pause(g);
        // With game time at 0, the badge can only disappear if its timer counts real time.
        g.Advance(4f);

        Assert.False(badge.ActiveSelf);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Tutorial 0 is unfinished and must lose its saved cash key on the way home; 1 is finished and
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Home_loads_the_main_menu_at_normal_speed_and_an_unfinished_tutorial_is_forgotten(int tutorial, bool kept)
    {
        using var g = DeskDriver.Club(tutorial);
        g.Advance(0.6f);
        var panel = Pause(g);

        g.Click(panel.HomeButton);
        g.Step(2);

        Assert.Equal(MainMenuScene.Name, g.SceneName);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.Equal(kept, g.Engine.Prefs.HasKey(ConstantManager.totalCash));
    }

    [Fact]
    public void Every_coming_soon_picture_says_so_on_the_message_box_over_the_pause_panel()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.6f);
        var panel = Pause(g);
        // Looks inside the pause panel's HomePanel only, so resume, home and the other pause
        // buttons are not counted.
        var pictures = panel.GetComponentInChildren<HomePanel>()!.GetComponentsInChildren<Button>();
        Assert.Equal(3, pictures.Length);
        foreach (var picture in pictures)
        {
            ComputerDriver.Press(g, picture);
            var alert = UIManager.Instance._AlertPanel;
            Assert.True(alert.GameObject.ActiveSelf);
            Assert.Equal("Currently, We are working on it, Please wait for our next update.", alert.LockedItemsText.Value);
            // Closing the box each time makes the next picture raise it anew; otherwise one
            // showing could pass for all three.
            ComputerDriver.Press(g, alert.LockedOkayBtn);
        }
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_backs_out_of_the_computer_first()
    {
        using var g = ComputerDriver.Club();
        var ui = UIManager.Instance;
        PressEsc(g);
        Assert.True(ui._PausePanel.GameObject.ActiveSelf);
        PressEsc(g);
        Assert.False(ui._PausePanel.GameObject.ActiveSelf);
        Assert.Equal(1f, g.Engine.Time.TimeScale);

        ComputerDriver.OpenComputer(g);
        // With the computer open, one Esc must close it and nothing more. The log count shows that
        // the exit ran once.
        PressEsc(g);
        Assert.False(ui.computer_Panel.GameObject.ActiveSelf);
        Assert.False(ui._PausePanel.GameObject.ActiveSelf);
        Assert.Equal(1, g.LogCount("Event Computer_Exit"));
    }

    [Fact]
    public void More_games_opens_the_store_link_from_the_settings()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.6f);
        var opened = new List<string>();
        // The handler is static and shared, so it is put back in a finally; otherwise later
        // presses would still land in this list.
        var previous = LinkOpener.Handler;
        LinkOpener.Handler = url => { opened.Add(url); return true; };
        try
        {
            ComputerDriver.Press(g, Pause(g).MoreGamesButton);
        }
        finally { LinkOpener.Handler = previous; }
        Assert.Equal(new[] { GameSettings.Current.MoreGamesUrl }, opened);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Quit_on_the_pause_panel_asks_only_when_the_unfinished_tutorial_would_be_lost(int tutorial, bool asks)
    {
        // Two hosts use this folder one after the other; the first is disposed before the second
        // reads what was left on disk.
        using var dir = new TempDataDir();
        using (var g = new GameHost(dir.Path))
        {
            g.Engine.Prefs.SetInt(TutorialManager.Tutorial, tutorial);
            g.Engine.Prefs.SetInt("GamePlayStarted", 1);
            g.Engine.Prefs.SetInt(ConstantManager.totalCash, 777);
            g.LoadClub();
            g.Advance(0.6f);
            Pause(g);
            // The dialog is hidden until it asks, so the search has to include inactive objects.
            var confirm = g.Engine.FindObjectOfType<QuitConfirm>(includeInactive: true)!;
            ComputerDriver.Press(g, g.Engine.Find("QuitButton")!.GetComponent<Button>()!);
            Assert.Equal(asks, confirm.GameObject.ActiveSelf);
            // Without a question the press itself must request the quit; with one, nothing may be
            // requested yet.
            Assert.Equal(!asks, g.Engine.QuitRequested);
            if (asks)
            {
                Assert.Equal(QuitConfirm.TutorialLost, confirm.Message.Value);
                // Esc takes the question back and leaves the pause panel up; QUIT then asks again and quits.
                PressEsc(g);
                Assert.False(confirm.GameObject.ActiveSelf);
                Assert.True(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
                Assert.False(g.Engine.QuitRequested);
                ComputerDriver.Press(g, g.Engine.Find("QuitButton")!.GetComponent<Button>()!);
                ComputerDriver.Press(g, confirm.QuitBtn);
                Assert.True(g.Engine.QuitRequested);
            }
        }
        // Quitting is closing the game: what was saved is there, an unfinished tutorial is not.
        using var again = new GameHost(dir.Path);
        // A finished tutorial brings the 777 back. An unfinished one was dropped on quitting, so
        // the new game reads 0.
        Assert.Equal(tutorial == 1 ? 777 : 0, again.Pref(ConstantManager.totalCash));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press.
    /// </summary>
    private static void PressEsc(GameHost g)
    {
        g.Engine.Input.SetKey(Key.Escape, true);
        g.Step();
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Step();
    }
}

/// <summary>
/// Gives Invoke a method to call by name and passes the call to the test's delegate; with none set,
/// Tick does nothing.
/// </summary>
public class CountingProbe : Behaviour
{
    public Action? Ticked;
    public void Tick() => Ticked?.Invoke();
}
