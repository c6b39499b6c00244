/*
 * Ties rows of buttons and texts to the settings through parallel arrays indexed by enum value:
 * Start wires each button to Step, Flip or StartCapture for its row, and Refresh writes the values
 * back at the same index. A handler changes the settings and then calls Refresh, which also notes
 * the settings version it showed. Update compares that number to catch other changes, then hands
 * input to a waiting key capture, else to the confirmation, else to closing the panel. Closing
 * stamps the frame, so HoldsBack stays true until that frame ends.
 */
using System.Globalization;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The settings panel over the menu or the pause panel: volumes, look, window, frame rate, keys and the progress
/// reset. Each change goes to <see cref="DesktopSettings"/> at once. Back (Esc or the gamepad's B) closes the
/// confirmation first, then a "press a key…" wait, then the panel.
/// </summary>
public class SettingsPanel : Behaviour
{
    /// <summary>The rows of −/+ steppers, in the order the builder makes them.</summary>
    public enum Stepper { MasterVolume, MusicVolume, EffectsVolume, MouseLook, GamepadLook, WindowSize, FpsLimit }

    /// <summary>The on/off rows.</summary>
    public enum Toggle { InvertLook, Fullscreen, VSync, FrameTime, TouchControls, InterruptiveAds }

    public const string PressAKey = "press a key…";
    private const float VolumeStep = 0.1f;
    private const float SensitivityStep = 0.25f;

    public Button[] Minus = null!;
    public Button[] Plus = null!;
    public Text[] StepperValues = null!;
    public Button[] Toggles = null!;
    public Text[] ToggleValues = null!;
    public Button[] KeyButtons = null!;
    public Text[] KeyValues = null!;
    public Button ResetKeysBtn = null!;
    public Button ResetProgressBtn = null!;
    public Button CloseBtn = null!;
    public GameObject ConfirmPanel = null!;
    public Button ConfirmResetBtn = null!;
    public Button CancelResetBtn = null!;

    private InputAction? capturing;
    /// <summary>
    /// Frame of the last close. Another script may look at the same key press after the panel has
    /// gone inactive, and without this number it would act on it too; -1 stands for not closed yet.
    /// </summary>
    private int closedFrame = -1;
    private int refreshedVersion = -1;

    private DesktopSettings Settings => DesktopSettings.For(Engine);

    /// <summary>The action waiting for its new key, or null.</summary>
    public InputAction? Capturing => capturing;

    /// <summary>The panel is open, or closed during this frame: the back key was its, not the pause panel's.</summary>
    public bool HoldsBack => GameObject.ActiveSelf || closedFrame == Engine.Time.FrameCount;

    protected override void Start()
    {
        for (var i = 0; i < Minus.Length; i++)
        {
            // The array position is the row's identity, so Minus, Plus and StepperValues must
            // follow the order of Stepper, and Plus needs an entry for each one in Minus. Declared
            // inside the loop, row is a separate variable for each pair of handlers.
            var row = (Stepper)i;
            Minus[i].OnClick.AddListener(() => Step(row, -1));
            Plus[i].OnClick.AddListener(() => Step(row, +1));
        }
        for (var i = 0; i < Toggles.Length; i++)
        {
            var row = (Toggle)i;
            Toggles[i].OnClick.AddListener(() => Flip(row));
        }
        for (var i = 0; i < KeyButtons.Length; i++)
        {
            // Key rows follow the numeric values of InputAction from 0 up, and Refresh counts on
            // the same order for KeyValues.
            var action = (InputAction)i;
            KeyButtons[i].OnClick.AddListener(() => StartCapture(action));
        }
        ResetKeysBtn.OnClick.AddListener(ResetKeys);
        ResetProgressBtn.OnClick.AddListener(AskResetProgress);
        CloseBtn.OnClick.AddListener(Close);
        ConfirmResetBtn.OnClick.AddListener(ResetProgress);
        CancelResetBtn.OnClick.AddListener(CancelReset);
    }

    protected override void OnEnable()
    {
        // Close leaves a waiting capture and an open confirmation as they are, so both are cleared
        // here before the panel is seen again.
        capturing = null;
        ConfirmPanel.SetActive(false);
        Refresh();
    }

    public void Open()
    {
        Click();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Click();
        closedFrame = Engine.Time.FrameCount;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // A change from outside the panel (the window resized by hand, F3) shows at once.
        if (Settings.Version != refreshedVersion) Refresh();
        var input = Engine.Input;
        if (capturing is InputAction action)
        {
            var key = input.FirstKeyDown();
            // Tested before the key is stored, so Escape ends a capture and cannot be bound from
            // this panel.
            if (key == Key.Escape || input.Gamepad.GetButtonDown(GamepadButton.B)) CancelCapture();
            else if (key != Key.None)
            {
                Settings.SetKey(action, key);
                capturing = null;
                Refresh();
            }
            // Returns whether or not a key came, so the press that ends a capture does not also
            // close the confirmation or the panel.
            return;
        }
        if (!input.BackPressed) return;
        if (ConfirmPanel.ActiveSelf) CancelReset();
        else Close();
    }

    public void Step(Stepper row, int direction)
    {
        Click();
        var s = Settings;
        switch (row)
        {
            case Stepper.MasterVolume: s.MasterVolume = Round(s.MasterVolume + direction * VolumeStep); break;
            case Stepper.MusicVolume: s.MusicVolume = Round(s.MusicVolume + direction * VolumeStep); break;
            case Stepper.EffectsVolume: s.EffectsVolume = Round(s.EffectsVolume + direction * VolumeStep); break;
            case Stepper.MouseLook: s.MouseSensitivity = Round(s.MouseSensitivity + direction * SensitivityStep); break;
            case Stepper.GamepadLook: s.GamepadSensitivity = Round(s.GamepadSensitivity + direction * SensitivityStep); break;
            case Stepper.WindowSize:
                var size = NextWindowSize(s.WindowSize, direction);
                s.SetWindowSize(size.Width, size.Height);
                break;
            case Stepper.FpsLimit:
                var caps = DesktopSettings.FpsLimits;
                // A limit missing from the list gives index -1, which Next turns into a usable
                // position.
                s.FpsLimit = caps[Next(Array.IndexOf(caps, s.FpsLimit), direction, caps.Length)];
                break;
        }
        Refresh();
    }

    public void Flip(Toggle row)
    {
        Click();
        var s = Settings;
        switch (row)
        {
            case Toggle.InvertLook: s.InvertLook = !s.InvertLook; break;
            case Toggle.Fullscreen: s.Fullscreen = !s.Fullscreen; break;
            case Toggle.VSync: s.VSync = !s.VSync; break;
            case Toggle.FrameTime: s.ShowFrameTime = !s.ShowFrameTime; break;
            case Toggle.TouchControls: s.TouchControls = !s.TouchControls; break;
            case Toggle.InterruptiveAds: s.InterruptiveAds = !s.InterruptiveAds; break;
        }
        Refresh();
    }

    public void StartCapture(InputAction action)
    {
        Click();
        // One action waits at a time: choosing a second row replaces the first, and Refresh puts
        // the first row's key name back.
        capturing = action;
        Refresh();
    }

    private void CancelCapture()
    {
        capturing = null;
        Refresh();
    }

    public void ResetKeys()
    {
        Click();
        Settings.ResetKeys();
        Refresh();
    }

    public void AskResetProgress()
    {
        Click();
        ConfirmPanel.SetActive(true);
    }

    private void CancelReset()
    {
        Click();
        ConfirmPanel.SetActive(false);
    }

    /// <summary>Deletes the preference store and the save store, then starts again from the main menu.</summary>
    public void ResetProgress()
    {
        Click();
        // Both stores are emptied before the menu scene is requested, so its scripts start on
        // cleared data.
        Engine.Prefs.DeleteAll();
        Engine.Saves.DeleteAll();
        Log.Info("Progress reset: the preference store and the save store were deleted.");
        // Hides the panel directly, since Close would play a second click; the frame must still be
        // noted for HoldsBack.
        closedFrame = Engine.Time.FrameCount;
        GameObject.SetActive(false);
        Engine.Scenes.LoadScene(MainMenuScene.Name);
    }

    /// <summary>Writes every row's value from the settings.</summary>
    public void Refresh()
    {
        var s = Settings;
        // Without this, Update would see the handler's own change as a new one and refresh again
        // on every frame.
        refreshedVersion = s.Version;
        SetStepper(Stepper.MasterVolume, Percent(s.MasterVolume));
        SetStepper(Stepper.MusicVolume, Percent(s.MusicVolume));
        SetStepper(Stepper.EffectsVolume, Percent(s.EffectsVolume));
        SetStepper(Stepper.MouseLook, Times(s.MouseSensitivity));
        SetStepper(Stepper.GamepadLook, Times(s.GamepadSensitivity));
        SetStepper(Stepper.WindowSize, $"{s.WindowSize.Width} × {s.WindowSize.Height}");
        SetStepper(Stepper.FpsLimit, s.FpsLimit == 0 ? "No limit" : s.FpsLimit.ToString(CultureInfo.InvariantCulture));
        SetToggle(Toggle.InvertLook, s.InvertLook);
        SetToggle(Toggle.Fullscreen, s.Fullscreen);
        SetToggle(Toggle.VSync, s.VSync);
        SetToggle(Toggle.FrameTime, s.ShowFrameTime);
        SetToggle(Toggle.TouchControls, s.TouchControls);
        SetToggle(Toggle.InterruptiveAds, s.InterruptiveAds);
        var bindings = s.CurrentBindings();
        for (var i = 0; i < KeyValues.Length; i++)
        {
            var action = (InputAction)i;
            // With no capture waiting, capturing is null and equals no action, so each row shows
            // its binding.
            KeyValues[i].Value = capturing == action ? PressAKey : bindings.Describe(action);
        }
    }

    private void SetStepper(Stepper row, string value) => StepperValues[(int)row].Value = value;

    private void SetToggle(Toggle row, bool on)
    {
        ToggleValues[(int)row].Value = on ? "ON" : "OFF";
        // Relies on each toggle button having a target graphic; a null one would throw here.
        Toggles[(int)row].TargetGraphic!.Color = Color.Hex(on ? ClubComputer.GreenHex : "#3a4356");
    }

    /// <summary>The offered size after (or before) this one; a size resized by hand steps to its nearest neighbour.</summary>
    public static (int Width, int Height) NextWindowSize((int Width, int Height) current, int direction)
    {
        var sizes = DesktopSettings.WindowSizes;
        var index = Array.IndexOf(sizes, current);
        // A listed size moves one place and stops at the ends, so plus on the last entry returns
        // that same entry.
        if (index >= 0) return sizes[Math.Clamp(index + direction, 0, sizes.Length - 1)];
        // An unlisted size is placed by area, as a long so the product cannot overflow an int. For
        // 1000 × 700, which is 700000, plus takes the first entry with a larger area, and minus,
        // searching from the end, the last entry with a smaller one. Those are the nearest
        // neighbours only while WindowSizes runs from small to large.
        var area = (long)current.Width * current.Height;
        if (direction > 0)
        {
            foreach (var size in sizes)
                if ((long)size.Width * size.Height > area) return size;
            // No entry has a larger area, so plus settles on the last one, even when the window is
            // already bigger than that.
            return sizes[^1];
        }
        for (var i = sizes.Length - 1; i >= 0; i--)
            if ((long)sizes[i].Width * sizes[i].Height < area) return sizes[i];
        return sizes[0];
    }

    /// <summary>
    /// Stops at both ends instead of wrapping: with 5 entries, index 4 and +1 stays at 4. An
    /// unknown index counts as 1, so minus gives 0 and plus gives 2 when there are at least 3
    /// entries.
    /// </summary>
    private static int Next(int index, int direction, int count) => Math.Clamp((index < 0 ? 1 : index) + direction, 0, count - 1);

    /// <summary>
    /// Keeps two decimals, so float error does not build up over repeated steps: 0.70000005 scales
    /// to about 70, rounds to 70 and comes back as 0.7. A step of 0.25 fits in two decimals and is
    /// kept whole.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 100f) / 100f;

    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static string Times(float v) => v.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    private static void Click()
    {
        if (SoundsManager.Instance.Exists()) SoundsManager.Instance.ClickSound();
    }
}
