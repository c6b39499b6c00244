using Brawnfield.Game;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Puts the window's part of the player's settings into effect: fullscreen (borderless, at the monitor's size),
/// the window size, V-sync, the frame cap and the frame-time overlay, at start and whenever a setting changes.
/// A window the player resizes by hand becomes the size setting, so the settings panel shows the real size. A measured run
/// (the bench) draws as fast as it can whatever the saved cap and V-sync say.
/// </summary>
internal sealed class WindowSettings
{
    public const int MinWidth = 960;
    public const int MinHeight = 540;

    private readonly DesktopSettings settings;
    private readonly FrameOverlay overlay;
    private readonly bool uncapped;
    private int appliedVersion = -1;
    private (int Width, int Height) appliedSize;

    public WindowSettings(DesktopSettings settings, FrameOverlay overlay, bool uncapped = false)
    {
        this.settings = settings;
        this.overlay = overlay;
        this.uncapped = uncapped;
    }

    /// <summary>
    /// At start: a window size or fullscreen given on the command line wins over the saved ones.
    /// </summary>
    public void ApplyAtStart(DesktopOptions options)
    {
        SetWindowMinSize(MinWidth, MinHeight);
        var commandLineChoseWindow = options.WindowGiven;
        appliedSize = commandLineChoseWindow ? settings.WindowSize : (GetScreenWidth(), GetScreenHeight());
        Apply(windowToo: !commandLineChoseWindow);
    }

    public void Update()
    {
        RecordResize();
        if (settings.Version != appliedVersion) Apply(windowToo: true);
    }

    // A window the player resized by hand is the size they chose: the settings show it and the next start keeps it.
    private void RecordResize()
    {
        if (!IsWindowResized() || settings.Fullscreen || IsWindowFullscreen() || IsWindowState(Rl.ConfigFlags.BorderlessWindowMode)) return;
        var size = (GetScreenWidth(), GetScreenHeight());
        if (size == appliedSize || !DesktopSettings.IsWindowSize(size.Item1, size.Item2)) return;
        appliedSize = size;
        settings.SetWindowSize(size.Item1, size.Item2);
    }

    private void Apply(bool windowToo)
    {
        appliedVersion = settings.Version;
        overlay.Visible = settings.ShowFrameTime;
        SetTargetFPS(uncapped ? 0 : settings.FpsLimit);
        if (settings.VSync && !uncapped) SetWindowState(Rl.ConfigFlags.VSyncHint);
        else ClearWindowState(Rl.ConfigFlags.VSyncHint);
        if (!windowToo) return;

        var borderless = IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        if (settings.Fullscreen != borderless && !IsWindowFullscreen()) ToggleBorderlessWindowed();
        if (settings.Fullscreen || settings.WindowSize == appliedSize) return;
        appliedSize = settings.WindowSize;
        SetWindowSize(appliedSize.Width, appliedSize.Height);
    }

    /// <summary>The overlay key flips the setting, so the choice is kept and the panel shows it.</summary>
    public void ToggleOverlay() => settings.ShowFrameTime = !settings.ShowFrameTime;
}
