/*
 * Drives the headless club through a simulated gamepad and checks what reaches the player, the
 * camera, the panels and the on-screen hints. Most tests open the club with Club, connect the pad
 * with Plug, then set sticks directly or send buttons through Press. Input takes effect only when
 * the host steps, so a state has to be set before the frames that should see it. Sticks keep their
 * value until set again, which is why tests centre them before measuring something else.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class GamepadTests
{
    private static GamepadState Plug(GameHost g)
    {
        var pad = g.Engine.Input.Gamepad;
        pad.SetConnected(true);
        return pad;
    }

    /// <summary>
    /// One frame runs with the button down and one with it up. Without the second frame, two
    /// presses of the same button in a row would look like one long hold.
    /// </summary>
    private static void Press(GameHost g, GamepadButton button)
    {
        var pad = g.Engine.Input.Gamepad;
        pad.SetButton(button, true);
        g.Step();
        pad.SetButton(button, false);
        g.Step();
    }

    private static GameHost Club()
    {
        var g = ComputerDriver.Club();
        g.Advance(0.6f);
        return g;
    }

    [Fact]
    public void The_left_stick_walks_and_the_right_stick_turns_through_the_joystick_and_touchpad()
    {
        using var g = Club();
        var pad = Plug(g);
        var hud = UIManager.Instance;
        var player = g.Engine.Find("Player")!.Transform;
        var start = player.Position;
        // Taken before walking, so the distance is measured along the direction the player faced
        // at the start.
        var forward = player.Forward;

        pad.SetStick(GamepadStick.Left, new Vector2(0f, 1f));
        g.Step();
        // The stick must show up in the on-screen joystick itself, which proves that walking goes
        // through the same path as touch input.
        Assert.Equal(1f, g.Find<Joystick>().Direction.Y, 3);
        g.Advance(0.5f);
        pad.SetStick(GamepadStick.Left, Vector2.Zero);
        Assert.True(Vector3.Dot(player.Position - start, forward) > 0.5f);

        var yaw = hud._CameraControl.HorizontalAngle;
        pad.SetStick(GamepadStick.Right, new Vector2(1f, 0f));
        g.Advance(0.5f);
        pad.SetStick(GamepadStick.Right, Vector2.Zero);
        // Right turns right: the accumulated yaw goes down.
        Assert.True(hud._CameraControl.HorizontalAngle < yaw - 10f);

        // A stick resting a little off centre does nothing.
        var resting = player.Position;
        pad.SetStick(GamepadStick.Left, new Vector2(0.1f, 0.1f));
        g.Advance(0.3f);
        Assert.Equal(resting, player.Position);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Invert_look_and_the_gamepad_sensitivity_shape_the_right_stick(bool invert, float sign)
    {
        using var g = Club();
        var pad = Plug(g);
        var s = DesktopSettings.For(g.Engine);
        s.InvertLook = invert;
        s.GamepadSensitivity = 2f;
        var pitch = UIManager.Instance._CameraControl.VerticalAngle;
        pad.SetStick(GamepadStick.Right, new Vector2(0f, 1f));
        g.Step(5);
        pad.SetStick(GamepadStick.Right, Vector2.Zero);
        var turned = UIManager.Instance._CameraControl.VerticalAngle - pitch;
        // Up looks up (or down when inverted), twice as fast as at 1×.
        Assert.Equal(sign * 5 * (1f / 60f) * 600f * 2f * 0.15f, turned, 1);
    }

    [Fact]
    public void A_presses_the_action_button_at_the_computer()
    {
        using var g = Club();
        Plug(g);
        var computer = UIManager.Instance.ComputerRef;
        // Subtracting the computer's own height puts the viewpoint at Y 0, 1.8 to the side. The
        // action button must be showing before A can press it, hence the check in between.
        DeskDriver.Look(g, computer.Transform.Position + new Vector3(1.8f, -computer.Transform.Position.Y, 0f), yaw: 90f, pitch: -10f);
        Assert.True(UIManager.Instance.HandButton.GameObject.ActiveSelf);
        Press(g, GamepadButton.A);
        Assert.True(UIManager.Instance._ConnectingPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_B_backs_out()
    {
        using var g = Club();
        Plug(g);
        var pause = UIManager.Instance._PausePanel;
        Press(g, GamepadButton.Start);
        Assert.True(pause.GameObject.ActiveSelf);
        Press(g, GamepadButton.Start);
        Assert.False(pause.GameObject.ActiveSelf);
        // The second press closed the panel, so it is opened again to give B something to close.
        Press(g, GamepadButton.Start);
        Press(g, GamepadButton.B);
        Assert.False(pause.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_dpad_moves_the_focus_on_the_pause_panel_and_A_clicks_the_focused_button()
    {
        using var g = Club();
        var pad = Plug(g);
        Press(g, GamepadButton.Start);
        var pause = UIManager.Instance._PausePanel;
        // The pad is in use, so the panel's first button takes the focus at once.
        Assert.Equal(pause.ResumeButton, g.Engine.UI.Focus.Focused);
        Assert.True(g.Engine.UI.Focus.Visible);
        Press(g, GamepadButton.DPadDown);
        Assert.Equal(pause.HomeButton, g.Engine.UI.Focus.Focused);
        // A on a focused button is the click, not also the action button.
        Press(g, GamepadButton.A);
        // The button's click leads to a scene change, so one more frame runs before the scene name
        // is read.
        g.Step();
        Assert.Equal(MainMenuScene.Name, g.SceneName);
    }

    [Fact]
    public void Unplugging_lets_go_of_the_sticks_and_drops_the_focus()
    {
        using var g = Club();
        var pad = Plug(g);
        // The stick is still pushed when the pad goes away; unless unplugging clears it, the
        // player would walk on with nothing held.
        pad.SetStick(GamepadStick.Left, new Vector2(0f, 1f));
        Press(g, GamepadButton.Start);
        Assert.NotNull(g.Engine.UI.Focus.Focused);
        pad.SetConnected(false);
        g.Step();
        Assert.Null(g.Engine.UI.Focus.Focused);
        Assert.Equal(Vector2.Zero, g.Engine.Input.MoveAxis);
        Assert.False(g.Engine.Input.UsingGamepad);
        // Plugged in again mid-game, it works at once.
        pad.SetConnected(true);
        // The pause panel is still open, so the first direction press has a button to focus.
        Press(g, GamepadButton.DPadDown);
        Assert.NotNull(g.Engine.UI.Focus.Focused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_club_but_not_over_the_computer()
    {
        using var g = Club();
        g.Engine.Input.LoseFocus();
        g.Step();
        Assert.True(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
        // The panel must be closed again first, or the later check could not tell a new pause from
        // this one.
        UIManager.Instance._PausePanel.ResumeGame();
        g.Step();

        ComputerDriver.OpenComputer(g);
        g.Engine.Input.LoseFocus();
        g.Step();
        Assert.False(UIManager.Instance._PausePanel.GameObject.ActiveSelf);
        Assert.True(UIManager.Instance.computer_Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_action_buttons_name_their_key_and_switch_to_A_when_the_pad_is_used()
    {
        using var g = Club();
        var hints = g.Find<ControlHints>();
        g.Step();
        Assert.All(hints.ActionKeyTexts, t => Assert.Equal("E", t.Value));
        DesktopSettings.For(g.Engine).SetKey(InputAction.Action, Key.F);
        g.Step();
        Assert.All(hints.ActionKeyTexts, t => Assert.Equal("F", t.Value));
        var pad = Plug(g);
        // The stick is moved so that the pad becomes the device in use; the key texts follow use.
        pad.SetStick(GamepadStick.Left, new Vector2(0f, 1f));
        g.Step(2);
        Assert.All(hints.ActionKeyTexts, t => Assert.Equal("A", t.Value));
    }

    [Fact]
    public void Each_first_time_hint_shows_once_and_never_again_even_after_the_tutorial_wipe()
    {
        // The folder outlives both hosts, so what the first run stored is there for the second.
        // The first host is disposed at the end of its block, before the second opens the same
        // data.
        using var dir = new TempDataDir();
        using (var g = new GameHost(dir.Path))
        {
            g.LoadClub();
            g.Advance(0.7f);
            var hints = g.Find<ControlHints>();
            Assert.Equal(ControlHints.Move, hints.Current);
            Assert.Contains("W", hints.HintText.Value);
            Assert.True(hints.HintLine.ActiveSelf);
            // Running past the first hint's display time brings up the second, so both have been
            // shown before the restart.
            g.Advance(ControlHints.ShowSeconds + 1f);
            Assert.Equal(ControlHints.Look, hints.Current);
        }
        using (var again = new GameHost(dir.Path))
        {
            again.LoadMenu();
            again.Step();
            again.LoadClub();
            again.Advance(0.7f);
            var hints = again.Find<ControlHints>();
            Assert.NotEqual(ControlHints.Move, hints.Current);
            Assert.NotEqual(ControlHints.Look, hints.Current);
        }
    }
}
