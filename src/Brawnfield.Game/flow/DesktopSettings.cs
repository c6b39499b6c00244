using System.Runtime.CompilerServices;
using System.Text.Json;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The player's desktop settings: volumes, look, window, frame rate, touch controls, interruptive ads, keys, and
/// which control hints were shown.
/// Kept in their own small file in the data folder, away from the preference store, so the unfinished
/// tutorial's wipe never touches them. Every change is written at once and handed to the engine; the window
/// watches <see cref="Version"/> for its own part (size, fullscreen, V-sync, frame cap, overlay).
/// A file that cannot be read gives one log line and the defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;

    /// <summary>Window sizes offered by the settings panel.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>Frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FpsLimits = { 30, 60, 120, 144, 0 };

    private static readonly ConditionalWeakTable<Brawnfield.Engine.Engine, DesktopSettings> PerEngine = new();

    private readonly string path;
    private readonly EngineLog log;
    private Stored values = new();
    private bool reportedWriteFailure;
    private Brawnfield.Engine.Engine? owner;

    private DesktopSettings(string path, EngineLog log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The settings of this engine's data folder, read on first use.</summary>
    public static DesktopSettings For(Brawnfield.Engine.Engine engine) =>
        PerEngine.GetValue(engine, e =>
        {
            var settings = Load(Path.Combine(e.DataDir, FileName), e.Log);
            settings.owner = e;
            return settings;
        });

    public static DesktopSettings Load(string path, EngineLog log)
    {
        var settings = new DesktopSettings(path, log);
        settings.values = Read(path, log);
        return settings;
    }

    public string FilePath => path;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public float MasterVolume { get => values.MasterVolume; set => Change(() => values.MasterVolume = Volume(value)); }
    public float MusicVolume { get => values.MusicVolume; set => Change(() => values.MusicVolume = Volume(value)); }
    public float EffectsVolume { get => values.EffectsVolume; set => Change(() => values.EffectsVolume = Volume(value)); }
    public float MouseSensitivity { get => values.MouseSensitivity; set => Change(() => values.MouseSensitivity = Sensitivity(value)); }
    public float GamepadSensitivity { get => values.GamepadSensitivity; set => Change(() => values.GamepadSensitivity = Sensitivity(value)); }
    public bool InvertLook { get => values.InvertLook; set => Change(() => values.InvertLook = value); }
    public bool Fullscreen { get => values.Fullscreen; set => Change(() => values.Fullscreen = value); }
    public bool VSync { get => values.VSync; set => Change(() => values.VSync = value); }
    public bool ShowFrameTime { get => values.ShowFrameTime; set => Change(() => values.ShowFrameTime = value); }
    /// <summary>The on-screen joystick, look pad and second hand button of a touch screen are drawn (off on a desktop).</summary>
    public bool TouchControls { get => values.TouchControls; set => Change(() => values.TouchControls = value); }
    /// <summary>Interstitial ads may interrupt the game; off, only the rewarded ads the player asks for are shown.</summary>
    public bool InterruptiveAds { get => values.InterruptiveAds; set => Change(() => values.InterruptiveAds = value); }

    public int FpsLimit
    {
        get => values.FpsLimit;
        set
        {
            if (Array.IndexOf(FpsLimits, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Not one of the offered frame caps.");
            Change(() => values.FpsLimit = value);
        }
    }

    public (int Width, int Height) WindowSize => (values.WindowWidth, values.WindowHeight);

    /// <summary>A window size the settings can hold: 960x540 up to 7680x4320.</summary>
    public static bool IsWindowSize(int width, int height) => width is >= 960 and <= 7680 && height is >= 540 and <= 4320;

    public void SetWindowSize(int width, int height)
    {
        if (!IsWindowSize(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "Window sizes run from 960x540 to 7680x4320.");
        Change(() => { values.WindowWidth = width; values.WindowHeight = height; });
    }

    /// <summary>The key of an action, as saved (the defaults until the player changes one).</summary>
    public Key KeyFor(InputAction action) =>
        values.Keys.TryGetValue(action.ToString(), out var name) && IsKey(name, out var key)
            ? key
            : KeyBindings.DefaultKey(action);

    /// <summary>Rebinds an action; an action that had the key takes the old one, as the engine's bindings do.</summary>
    public void SetKey(InputAction action, Key key)
    {
        var bindings = CurrentBindings();
        bindings.Set(action, key);
        Change(() => StoreBindings(bindings));
    }

    public void ResetKeys() => Change(() => values.Keys.Clear());

    /// <summary>The saved keys as engine bindings.</summary>
    public KeyBindings CurrentBindings()
    {
        var bindings = new KeyBindings();
        foreach (var action in KeyBindings.Actions)
        {
            var key = KeyFor(action);
            if (bindings[action] != key) bindings.Set(action, key);
        }
        return bindings;
    }

    /// <summary>Whether the hint of this control was shown before.</summary>
    public bool HintShown(string hint) => values.HintsShown.Contains(hint);

    /// <summary>Remembers that a hint was shown; true the first time only.</summary>
    public bool MarkHintShown(string hint)
    {
        if (values.HintsShown.Contains(hint)) return false;
        Change(() => values.HintsShown.Add(hint));
        return true;
    }

    /// <summary>Hands the engine its part: keys, look sensitivity and direction, and the volumes.</summary>
    public void ApplyTo(Brawnfield.Engine.Engine engine)
    {
        var input = engine.Input;
        var bindings = CurrentBindings();
        foreach (var action in KeyBindings.Actions)
            if (input.Bindings[action] != bindings[action]) input.Bindings.Set(action, bindings[action]);
        input.MouseLookScale = MouseSensitivity;
        input.GamepadLookScale = GamepadSensitivity;
        input.InvertLookY = InvertLook;
        engine.Audio.MasterVolume = MasterVolume;
        engine.Audio.SetCategoryVolume(AudioCategory.Music, MusicVolume);
        engine.Audio.SetCategoryVolume(AudioCategory.Effects, EffectsVolume);
    }

    private void Change(Action change)
    {
        change();
        Version++;
        Save();
        if (owner != null) ApplyTo(owner);
    }

    private void StoreBindings(KeyBindings bindings)
    {
        values.Keys.Clear();
        foreach (var action in KeyBindings.Actions)
            if (bindings[action] != KeyBindings.DefaultKey(action)) values.Keys[action.ToString()] = bindings[action].ToString();
    }

    // Written beside and moved over, so a crash mid-write never leaves half a file.
    private void Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(values, GameJson.Default.Stored));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (reportedWriteFailure) return;
            reportedWriteFailure = true;
            log.Error($"Desktop settings could not be saved to '{path}': {ex.Message}");
        }
    }

    private static Stored Read(string path, EngineLog log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new Stored();
            if (new FileInfo(path).Length > 64 * 1024)
            {
                log.Warning($"Desktop settings file '{path}' is too large to be ours; using the default settings.");
                return new Stored();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Desktop settings file '{path}' could not be read ({ex.Message}); using the default settings.");
            return new Stored();
        }
        if (!JsonRead.TryRead(text, GameJson.Default.Stored, out var read, out var why) || read == null || !read.IsSensible())
        {
            log.Warning($"Desktop settings file '{path}' could not be read ({why ?? "values out of range"}); using the default settings.");
            return new Stored();
        }
        read.Keys ??= new Dictionary<string, string>();
        read.HintsShown ??= new List<string>();
        return read;
    }

    private static bool IsKey(string? name, out Key key) =>
        Enum.TryParse(name, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(name, out _);

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(v), v, "Volume must be a number.");

    private static float Sensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : throw new ArgumentOutOfRangeException(nameof(v), v, "Sensitivity must be a number.");

    internal sealed class Stored
    {
        public float MasterVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 1f;
        public float EffectsVolume { get; set; } = 1f;
        public float MouseSensitivity { get; set; } = 1f;
        public float GamepadSensitivity { get; set; } = 1f;
        public bool InvertLook { get; set; }
        public bool Fullscreen { get; set; }
        public int WindowWidth { get; set; } = 1280;
        public int WindowHeight { get; set; } = 720;
        public bool VSync { get; set; }
        public int FpsLimit { get; set; } = 60;
        public bool ShowFrameTime { get; set; }
        public bool TouchControls { get; set; }
        public bool InterruptiveAds { get; set; } = true;
        public Dictionary<string, string> Keys { get; set; } = new();
        public List<string> HintsShown { get; set; } = new();

        public bool IsSensible() =>
            InRange(MasterVolume, 0f, 1f) && InRange(MusicVolume, 0f, 1f) && InRange(EffectsVolume, 0f, 1f)
            && InRange(MouseSensitivity, MinSensitivity, MaxSensitivity) && InRange(GamepadSensitivity, MinSensitivity, MaxSensitivity)
            && IsWindowSize(WindowWidth, WindowHeight)
            && Array.IndexOf(FpsLimits, FpsLimit) >= 0
            && (Keys == null || Keys.Values.All(k => IsKey(k, out _)));

        private static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;
    }
}
