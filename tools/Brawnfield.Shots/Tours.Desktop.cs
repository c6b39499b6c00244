using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Shots;

public static partial class Tours
{
    private static readonly (string Name, Func<Tour, Tour> Make)[] DesktopTours =
    {
        ("desktop-settings-menu", SettingsFromMenu),
        ("desktop-pause", PauseAndSettings),
        ("desktop-hud-960", t => HudWithHints(t, "desktop-hud-960x540")),
        ("desktop-hud-1280", t => HudWithHints(t, "desktop-hud-1280x720")),
        ("desktop-hud-2560", t => HudWithHints(t, "desktop-hud-2560x1440")),
    };

    /// <summary>The window size a desktop tour is taken at; the others use the default window.</summary>
    internal static (int Width, int Height)? WindowOf(string tour) => tour switch
    {
        "desktop-hud-960" => (960, 540),
        "desktop-hud-2560" => (2560, 1440),
        _ => null,
    };

    private static SettingsPanel Settings(GameEngine e) =>
        e.FindObjectOfType<SettingsPanel>(includeInactive: true) ?? throw new InvalidOperationException("no settings panel");

    /// <summary>
    /// A scripted gamepad held for a while: the window's own gamepad check unplugs it each frame, so it is plugged
    /// in again, with a press of <paramref name="press"/> on the first frame.
    /// </summary>
    private static Func<GameEngine, bool> PadHeld(float seconds, GamepadButton? press = null)
    {
        double? start = null;
        return e =>
        {
            var pad = e.Input.Gamepad;
            pad.SetConnected(true);
            pad.SetStick(GamepadStick.Right, new Vector2(0.3f, 0f));
            var first = start == null;
            start ??= e.Time.RealTimeAsDouble;
            if (press is GamepadButton b) pad.SetButton(b, first);
            return e.Time.RealTimeAsDouble - start >= seconds;
        };
    }

    /// <summary>The main menu's settings panel, then the same panel driven by a gamepad's focus.</summary>
    private static Tour SettingsFromMenu(Tour t) => t
        .WaitFor(1.2f)
        .Do(e => e.UI.Click(e.Find("SettingsButton")!.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("desktop-settings-menu")
        .Do(e => e.UI.Click(Settings(e).KeyButtons[(int)InputAction.MoveForward]))
        .WaitFor(0.2f)
        .Screenshot("desktop-settings-rebind")
        .Tap(Key.I)
        .Do(e => Settings(e).ResetKeys())
        .Until(PadHeld(0.3f))
        .Until(PadHeld(0.5f, GamepadButton.DPadDown))
        .Screenshot("desktop-settings-gamepad-focus")
        .Do(e => e.Input.Gamepad.SetConnected(false))
        .Do(e => e.UI.Click(Settings(e).ResetProgressBtn))
        .WaitFor(0.3f)
        .Screenshot("desktop-settings-reset-confirm");

    /// <summary>Esc in the club: the pause panel with its list of controls, and the settings over it.</summary>
    private static Tour PauseAndSettings(Tour t) => t
        .Do(e => { e.Options.InternetReachable = false; e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.2f)
        .StandAt(new Vector3(2f, 0f, -8.5f), yaw: 20f, pitch: -8f)
        .Tap(Key.Escape)
        .WaitFor(0.4f)
        .Screenshot("desktop-pause-controls")
        .Do(e => e.UI.Click(e.Find("SettingsButton")!.GetComponent<Button>()!))
        .WaitFor(0.4f)
        .Screenshot("desktop-settings-pause");

    /// <summary>The HUD facing the computer: the hand with its key, and the first-time hint line.</summary>
    private static Tour HudWithHints(Tour t, string shot) => t
        .Do(e => { e.Options.InternetReachable = false; e.Prefs.SetInt(TutorialManager.Tutorial, 1); e.Scenes.LoadScene(ClubScene.Name); })
        .WaitFor(1.2f)
        .StandAt(ClubLayout.Computer * new Vector3(1f, 0f, 1f) + new Vector3(1.8f, 0f, 0f), yaw: 90f, pitch: -10f)
        .Until(e => e.FindObjectOfType<ControlHints>()?.Current != null, 3f)
        .WaitFor(0.3f)
        .Screenshot(shot);
}
