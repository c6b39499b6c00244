/*
 * Exercises the player's settings through a running GameHost: button presses and key taps go in,
 * and captions, engine state, files and the log are read back. Tests that use the panel mostly
 * reach it with OpenFromMenu, press its rows through ComputerDriver.Press and send keyboard input
 * with Tap. A restart is played by disposing one host and building a second on the same
 * TempDataDir, so only what reached the disk can pass between them. Other tests skip the panel and
 * work on the DesktopSettings object of the engine, or call the window size rule directly.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class DesktopSettingsTests
{
    /// <summary>
    /// Holds the key for one step and leaves it up for another, so that a second Tap of the same
    /// key counts as a new press instead of one long hold.
    /// </summary>
    private static void Tap(GameHost g, Key key)
    {
        g.Engine.Input.SetKey(key, true);
        g.Step();
        g.Engine.Input.SetKey(key, false);
        g.Step();
    }

    /// <summary>
    /// Steps once after loading the menu before looking the button up by name, and hands back a
    /// panel already proven to be open, so callers can press its rows straight away.
    /// </summary>
    private static SettingsPanel OpenFromMenu(GameHost g)
    {
        g.LoadMenu();
        g.Step();
        ComputerDriver.Press(g, g.Engine.Find("SettingsButton")!.GetComponent<Button>()!);
        var panel = g.Engine.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.GameObject.ActiveSelf);
        return panel;
    }

    [Fact]
    public void Changes_are_saved_at_once_and_read_back_after_a_restart()
    {
        // Declared ahead of both hosts so that it is disposed after them; the second host needs
        // the folder the first one wrote.
        using var dir = new TempDataDir();
        using (var g = new GameHost(dir.Path))
        {
            var panel = OpenFromMenu(g);
            // One press per row, starting from the defaults: the window goes one size up from 1280
            // × 720 to 1600 × 900, and the frame limit one notch down from 60 to 30.
            ComputerDriver.Press(g, panel.Minus[(int)SettingsPanel.Stepper.MusicVolume]);
            ComputerDriver.Press(g, panel.Plus[(int)SettingsPanel.Stepper.MouseLook]);
            ComputerDriver.Press(g, panel.Toggles[(int)SettingsPanel.Toggle.InvertLook]);
            ComputerDriver.Press(g, panel.Plus[(int)SettingsPanel.Stepper.WindowSize]);
            ComputerDriver.Press(g, panel.Minus[(int)SettingsPanel.Stepper.FpsLimit]);
            Assert.Equal("90%", panel.StepperValues[(int)SettingsPanel.Stepper.MusicVolume].Value);
            Assert.Equal("ON", panel.ToggleValues[(int)SettingsPanel.Toggle.InvertLook].Value);
            // Written before anything else happens, and handed to the engine.
            Assert.True(File.Exists(Path.Combine(dir.Path, DesktopSettings.FileName)));
            Assert.Equal(0.9f, g.Engine.Audio.CategoryVolume(AudioCategory.Music), 3);
            Assert.Equal(1.25f, g.Engine.Input.MouseLookScale, 3);
            Assert.True(g.Engine.Input.InvertLookY);
        }
        using (var again = new GameHost(dir.Path))
        {
            var s = DesktopSettings.For(again.Engine);
            Assert.Equal(0.9f, s.MusicVolume, 3);
            Assert.Equal(1.25f, s.MouseSensitivity, 3);
            Assert.True(s.InvertLook);
            Assert.Equal((1600, 900), s.WindowSize);
            Assert.Equal(30, s.FpsLimit);
            // A rejected file leaves this log line, so a count of zero shows that the values above
            // came from a file that was accepted.
            Assert.Equal(0, again.LogCount("Desktop settings file"));
        }
    }

    [Fact]
    public void The_unfinished_tutorials_wipe_leaves_the_settings_alone()
    {
        using var dir = new TempDataDir();
        using (var g = new GameHost(dir.Path))
        {
            var s = DesktopSettings.For(g.Engine);
            s.EffectsVolume = 0.4f;
            s.SetKey(InputAction.Action, Key.F);
            s.MarkHintShown(ControlHints.Move);
            // Serves as the control: its disappearance proves that the wipe really ran, without
            // which the surviving settings would show nothing.
            g.Engine.Prefs.SetInt("totalCash", 5000);
            // The menu wipes the preference store while the tutorial is unfinished.
            g.LoadMenu();
            g.Step();
            Assert.False(g.Engine.Prefs.HasKey("totalCash"));
        }
        using var again = new GameHost(dir.Path);
        var read = DesktopSettings.For(again.Engine);
        Assert.Equal(0.4f, read.EffectsVolume, 3);
        Assert.Equal(Key.F, read.KeyFor(InputAction.Action));
        Assert.True(read.HintShown(ControlHints.Move));
    }

    /// <summary>
    /// Covers text that does not parse, numbers that are refused and key names that are refused.
    /// With a limit of 59, for instance, the log gets its one line and FpsLimit reads 60.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"MasterVolume\": 7}")]
    [InlineData("{\"FpsLimit\": 59}")]
    [InlineData("{\"Keys\": {\"Action\": \"Banana\"}}")]
    [InlineData("{\"Keys\": {\"Action\": \"999\"}}")]
    [InlineData("{\"WindowWidth\": 100}")]
    public void A_bad_file_gives_one_line_and_the_defaults(string text)
    {
        using var dir = new TempDataDir();
        // The file must be in place before the host is built and the settings are read, so the
        // test creates the folder itself.
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(Path.Combine(dir.Path, DesktopSettings.FileName), text);
        using var g = new GameHost(dir.Path);
        var s = DesktopSettings.For(g.Engine);
        Assert.Equal(1, g.LogCount("Desktop settings file"));
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(60, s.FpsLimit);
        Assert.Equal((1280, 720), s.WindowSize);
        Assert.Equal(Key.E, s.KeyFor(InputAction.Action));
    }

    [Fact]
    public void Reset_progress_asks_first_then_deletes_both_stores_and_returns_to_the_menu()
    {
        using var g = ComputerDriver.Club(cash: 4321);
        g.Advance(0.6f);
        // Gives the save store something to lose; cash covers the preference store, and the master
        // volume below is the value that has to survive the reset.
        g.Engine.Saves.Save("Probe", new List<int> { 1, 2, 3 });
        DesktopSettings.For(g.Engine).MasterVolume = 0.5f;
        Tap(g, Key.Escape);
        Assert.True(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
        ComputerDriver.Press(g, g.Engine.Find("SettingsButton")!.GetComponent<Button>()!);
        var panel = g.Engine.FindObjectOfType<SettingsPanel>()!;

        ComputerDriver.Press(g, panel.ResetProgressBtn);
        Assert.True(panel.ConfirmPanel.ActiveSelf);
        // Esc backs out of the question, not out of the panel, and deletes nothing.
        Tap(g, Key.Escape);
        Assert.False(panel.ConfirmPanel.ActiveSelf);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
        Assert.Equal(4321, g.Pref(ConstantManager.totalCash));

        // Esc dropped the earlier question, so the reset has to be asked for again before it can
        // be confirmed.
        ComputerDriver.Press(g, panel.ResetProgressBtn);
        ComputerDriver.Press(g, panel.ConfirmResetBtn);
        g.Step();
        Assert.Equal(MainMenuScene.Name, g.SceneName);
        Assert.False(g.Engine.Prefs.HasKey(ConstantManager.totalCash));
        Assert.False(g.Engine.Saves.FileExists());
        Assert.Equal(1, g.LogCount("Progress reset"));
        Assert.Equal(0.5f, DesktopSettings.For(g.Engine).MasterVolume);
    }

    [Fact]
    public void A_rebound_move_key_walks_the_player_and_the_old_key_no_longer_does()
    {
        using var g = new GameHost();
        var panel = OpenFromMenu(g);
        ComputerDriver.Press(g, panel.KeyButtons[(int)InputAction.MoveForward]);
        Assert.Equal(SettingsPanel.PressAKey, panel.KeyValues[(int)InputAction.MoveForward].Value);
        Tap(g, Key.I);
        Assert.Equal("I", panel.KeyValues[(int)InputAction.MoveForward].Value);
        Assert.Equal(Key.I, g.Engine.Input.Bindings[InputAction.MoveForward]);

        // Set after the menu has loaded, because the menu wipes the preferences while the tutorial
        // is unfinished.
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.LoadClub();
        g.Advance(0.6f);
        var player = g.Engine.Find("Player")!.Transform;
        var start = player.Position;
        g.Engine.Input.SetKey(Key.W, true);
        g.Advance(0.5f);
        g.Engine.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(start, player.Position) < 0.01f, "the old key still walks");

        // The facing is taken before the walk, so the dot product below counts only movement along
        // that direction; a sidestep would add nothing to it.
        var forward = player.Forward;
        g.Engine.Input.SetKey(Key.I, true);
        g.Advance(0.5f);
        g.Engine.Input.SetKey(Key.I, false);
        Assert.True(Vector3.Dot(player.Position - start, forward) > 0.5f, "the new key does not walk forward");
    }

    [Fact]
    public void The_open_panel_shows_a_window_size_changed_by_hand_and_steps_on_from_it()
    {
        using var g = new GameHost();
        var panel = OpenFromMenu(g);
        var caption = panel.StepperValues[(int)SettingsPanel.Stepper.WindowSize];
        Assert.Equal("1280 × 720", caption.Value);
        // The window records a size the player dragged it to; the panel, already open, follows.
        DesktopSettings.For(g.Engine).SetWindowSize(1111, 700);
        g.Step();
        Assert.Equal("1111 × 700", caption.Value);
        ComputerDriver.Press(g, panel.Plus[(int)SettingsPanel.Stepper.WindowSize]);
        Assert.Equal("1280 × 720", caption.Value);
        // The press above moved the setting on to 1280 × 720, so the odd size is put back to make
        // the downward step start from it too.
        DesktopSettings.For(g.Engine).SetWindowSize(1111, 700);
        g.Step();
        ComputerDriver.Press(g, panel.Minus[(int)SettingsPanel.Stepper.WindowSize]);
        Assert.Equal("960 × 540", caption.Value);
    }

    /// <summary>
    /// An odd size moves to its neighbour on the side asked for, and the ends of the list hold.
    /// 3000 × 1700 stepped up lands on 2560 × 1440, although that is smaller, and 960 × 540 stepped
    /// down stays put.
    /// </summary>
    [Theory]
    [InlineData(1111, 700, +1, 1280, 720)]
    [InlineData(1111, 700, -1, 960, 540)]
    [InlineData(3000, 1700, +1, 2560, 1440)]
    [InlineData(1000, 560, -1, 960, 540)]
    [InlineData(1600, 900, +1, 1920, 1080)]
    [InlineData(960, 540, -1, 960, 540)]
    public void The_size_stepper_goes_to_the_nearest_offered_size_in_its_direction(int w, int h, int direction, int nextW, int nextH) =>
        Assert.Equal((nextW, nextH), SettingsPanel.NextWindowSize((w, h), direction));

    [Fact]
    public void A_key_rebound_over_the_pause_panel_shows_in_its_controls_list_at_once()
    {
        using var g = DeskDriver.Club();
        g.Advance(0.6f);
        ComputerDriver.Press(g, UIManager.Instance.Pause_Btn);
        // Taken before the rebinding and read again afterwards without a new lookup, so the same
        // table has to refresh its text.
        var table = g.Find<ControlsTable>();
        Assert.Equal("W A S D", table.KeyTexts[0].Value);
        ComputerDriver.Press(g, g.Engine.Find("SettingsButton")!.GetComponent<Button>()!);
        var panel = g.Find<SettingsPanel>();
        ComputerDriver.Press(g, panel.KeyButtons[(int)InputAction.MoveForward]);
        Tap(g, Key.I);
        ComputerDriver.Press(g, panel.CloseBtn);
        Assert.True(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
        Assert.Equal("I A S D", table.KeyTexts[0].Value);
    }

    [Fact]
    public void Esc_while_waiting_for_a_key_cancels_and_keeps_the_old_one()
    {
        using var g = new GameHost();
        var panel = OpenFromMenu(g);
        ComputerDriver.Press(g, panel.KeyButtons[(int)InputAction.Action]);
        Tap(g, Key.Escape);
        Assert.Null(panel.Capturing);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("E / Space", panel.KeyValues[(int)InputAction.Action].Value);
        // The first Esc was used up by the key capture; with nothing left to capture, the second
        // closes the panel.
        Tap(g, Key.Escape);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volumes()
    {
        using var g = new GameHost();
        var s = DesktopSettings.For(g.Engine);
        // Both volumes are set before the menu loads, so the music is recorded at the chosen level
        // from its start.
        s.MusicVolume = 0.5f;
        s.EffectsVolume = 0.2f;
        g.LoadMenu();
        g.Step();
        var music = g.Audio.Played.Last(p => p.Loop);
        // The track has a level of its own, 0.45, which the setting scales: 0.45 × 0.5 = 0.225.
        // The click below plays at the effects volume itself, 0.2.
        Assert.Equal(0.45f * 0.5f, music.Volume, 3);
        ComputerDriver.Press(g, g.Engine.Find("SettingsButton")!.GetComponent<Button>()!);
        var click = g.Audio.Played.Last();
        Assert.False(click.Loop);
        Assert.Equal(0.2f, click.Volume, 3);
    }
}
