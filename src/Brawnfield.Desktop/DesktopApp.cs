using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Brawnfield.Engine;
using Brawnfield.Game;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>The window and its loop: input into the engine, one engine frame, then the scene and the widgets.</summary>
public sealed class DesktopApp
{
    private const float MaxFrameSeconds = 0.1f;
    private readonly DesktopOptions options;

    public DesktopApp(DesktopOptions options) => this.options = options;

    public int Run()
    {
        StartupMarks.Mark("run");
        OpenWindow();
        StartupMarks.Mark("window");
        try
        {
            return RunOpenWindow();
        }
        finally
        {
            CloseWindow();
        }
    }

    private void OpenWindow()
    {
        // Raylib's own lines are noise for players; its warnings still show.
        SetTraceLogLevel(Rl.TraceLogLevel.None);
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (options.Fullscreen) flags |= Rl.ConfigFlags.FullscreenMode;
        // Software GL pays a third of its frame rate for 4x MSAA, so only ask for it on a real GPU.
        var msaa = !OperatingSystem.IsLinux();
        if (msaa) flags |= Rl.ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(options.WindowWidth, options.WindowHeight, "Brawnfield");
        if (!IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened (no X server or OpenGL 3.3 driver)");

        if (OperatingSystem.IsLinux() && !GlRenderer.IsSoftware())
        {
            // A hardware renderer: reopen with MSAA, which can only be chosen before the window exists.
            CloseWindow();
            SetConfigFlags(flags | Rl.ConfigFlags.Msaa4xHint);
            InitWindow(options.WindowWidth, options.WindowHeight, "Brawnfield");
            if (!IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened again with multisampling");
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetExitKey(Rl.KeyboardKey.Null); // Esc is the game's pause/back key, not "quit".
        SetTargetFPS(BenchMode.Uncapped(options) ? 0 : 60);
    }

    private int RunOpenWindow()
    {
        var dataDir = options.DataDir ?? DataFolders.Default;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"data folder '{dataDir}' cannot be used: {ex.Message}");
        }

        var assets = AssetsFolder();
        var audio = options.Mute ? null : new RaylibAudioBackend(assets);
        // The console is for start-up failures; the log file in the data folder has every line (--verbose echoes them).
        var engineOptions = new EngineOptions
        {
            DataDir = dataDir,
            AudioBackend = audio ?? (IAudioBackend)new SilentAudioBackend(),
            FirstLogLine = GameVersion.LogLine,
            LogToConsole = options.Verbose,
        };
        if (options.Seed is int seed) engineOptions.Seed = seed;
        AdOverlay.Configure(engineOptions);
        StartupMarks.Mark("audio");
        using var engine = new GameEngine(engineOptions);
        StartupMarks.Mark("engine");
        // A problem while the program sets itself up (log file, data folder, settings files) is a start-up failure the
        // player starting from a terminal should see; what the game logs once its first scene loads stays in the log.
        if (!options.Verbose)
        {
            foreach (var line in engine.Log.Lines) EchoStartupProblem(line);
            engine.Log.LineWritten += EchoStartupProblem;
        }
        audio?.AttachLog(engine.Log);

        var scenes = DesktopScenes.BuildOrder();
        engine.Scenes.SetBuildOrder(scenes);
        var first = options.Scene ?? scenes[0].Name;
        if (engine.Scenes.IndexOf(first) < 0)
        {
            var names = string.Join(", ", Array.ConvertAll(scenes, s => s.Name));
            throw new StartupException($"no scene named '{first}' (scenes: {names})");
        }

        using var scene = new SceneRenderer(engine);
        StartupMarks.Mark("scene_renderer");
        using var fonts = new FontSet(Path.Combine(assets, "fonts"), engine.Log);
        StartupMarks.Mark("fonts");
        using var widgets = new WidgetRenderer(engine, fonts, assets);
        using var rawClicks = RawMouseClicks.Open();
        var input = new InputFeeder(engine, rawClicks);
        var profile = new FrameProfile();
        var overlay = new FrameOverlay(fonts, profile);
        if (options.Script is BenchMode bench) bench.Profile = profile;
        var ads = new AdOverlay(engine, fonts);
        var settings = DesktopSettings.For(engine);
        settings.ApplyTo(engine);
        var window = new WindowSettings(settings, overlay, uncapped: BenchMode.Uncapped(options));
        window.ApplyAtStart(options);
        // A script drives the window by itself; only a player's window pauses when it loses the focus.
        var pauseOnFocusLoss = options.Script == null;
        var focused = IsWindowFocused();

        StartupMarks.Mark("widgets");
        // Read now, so a settings file that cannot be used is reported with the other start-up problems.
        _ = GameSettings.Current;
        engine.Log.LineWritten -= EchoStartupProblem;
        engine.Scenes.LoadScene(first);
        StartupMarks.Mark("scene_loaded");
        engine.Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()}, renderer '{GlRenderer.Name()}', scene '{first}'.");

        var stepWatch = new Stopwatch();
        var frames = 0;
        var started = Stopwatch.GetTimestamp();
        while (!WindowShouldClose())
        {
            // The icon is painted once the first frame is up, so the start does not wait for it.
            if (frames == 1) AppIcon.SetOnWindow(fonts, engine.Log);
            var dt = MathF.Min(GetFrameTime(), MaxFrameSeconds);
            var width = GetScreenWidth();
            var height = GetScreenHeight();
            widgets.SetScreenSize(width, height);
            window.Update();
            input.Feed();
            var adUp = ads.TakesInput();
            var nowFocused = IsWindowFocused();
            if (focused && !nowFocused && pauseOnFocusLoss && !adUp) engine.Input.LoseFocus();
            focused = nowFocused;
            if (engine.Input.BoundKeyDown(InputAction.FrameOverlay)) window.ToggleOverlay();
            options.Script?.BeforeStep(engine, frames);
            // Read before the frame ages the input; the picture is taken once it is drawn.
            var screenshotPressed = engine.Input.BoundKeyDown(InputAction.Screenshot);

            stepWatch.Restart();
            engine.Step(dt);
            stepWatch.Stop();
            if (frames == 0) StartupMarks.Mark("first_step");
            overlay.Record(dt, stepWatch.Elapsed.TotalMilliseconds);

            var drawStart = Stopwatch.GetTimestamp();
            widgets.Prepare();
            if (frames == 0) StartupMarks.Mark("first_prepare");
            BeginDrawing();
            scene.Draw(width, height);
            // Software GL only starts drawing pixels when its commands are flushed: let it draw the 3D scene while the widgets are prepared.
            GlRenderer.Flush();
            var sceneDone = profile.Mark();
            if (frames == 0) StartupMarks.Mark("first_3d");
            widgets.Draw();
            ads.Draw();
            if (frames == 0) StartupMarks.Mark("first_widgets");
            var widgetsDone = profile.Mark();
            overlay.Draw(scene, widgets);
            var overlayDone = profile.Mark();
            frames++;
            var last = (options.Frames is int limit && frames >= limit) || options.Script?.Finished == true;
            if (last && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath, engine.Log);
            if (options.Script?.ScreenshotPath(engine, frames) is string scripted) SaveScreenshot(scripted, engine.Log);
            if (screenshotPressed)
                SaveScreenshot(Path.Combine(engine.DataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"), engine.Log);
            var swapStart = Stopwatch.GetTimestamp();
            EndDrawing();
            profile.Record(drawStart, sceneDone, widgetsDone, overlayDone, swapStart, Stopwatch.GetTimestamp(), scene, widgets);
            if (last || engine.QuitRequested) break;
        }
        var seconds = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        engine.Log.Info($"Stopped after {frames} frames, {frames / Math.Max(seconds, 1e-6):0.0} frames a second on average.");
        return 0;
    }

    private static void EchoStartupProblem(LogLine line)
    {
        if (line.Level != LogLevel.Info) Console.Error.WriteLine($"[{line.Level}] {line.Message}");
    }

    /// <summary>The assets/ folder next to the program (copied by the build), else the repository's.</summary>
    internal static string AssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return beside;
    }

    // Reads the back buffer before it is swapped; raylib's TakeScreenshot would drop the folder from the path.
    private static void SaveScreenshot(string path, EngineLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rl.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            var ok = ExportImage(image, full);
            UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {full}.");
            else log.Error($"Screenshot could not be written to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot could not be written to '{path}': {ex.Message}");
        }
    }
}

/// <summary>Which OpenGL renderer the window got; software ones (Mesa llvmpipe/softpipe) skip multisampling.</summary>
internal static partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Sends what raylib has batched and lets the driver start on it without waiting.</summary>
    public static void Flush()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux()) GlFlush();
    }

    /// <summary>Sends what raylib has batched and waits until the driver has drawn it all.</summary>
    public static void Finish()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsLinux()) GlFinish();
    }

    public static string Name()
    {
        if (!OperatingSystem.IsLinux()) return "unknown";
        try
        {
            var p = GetString(GlRendererName);
            return p == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(p) ?? "unknown";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    public static bool IsSoftware()
    {
        var name = Name();
        return name == "unknown"
            || name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("software", StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>
/// Where the last frame's drawing time went: the 3D scene (separate shapes, merged meshes, people, outlines), the
/// widgets (bubbles, then the HUD and ads), the overlay and the buffer swap, with the draw calls behind them.
/// Software GL draws on its own threads until the swap waits for it; BRAWNFIELD_PROFILE_SYNC=1 waits for the
/// driver after each part instead, so each part carries its own drawing.
/// </summary>
internal sealed class FrameProfile
{
    public static readonly string[] Names = ["shapes", "merged", "figures", "outlines", "bubbles", "hud", "overlay", "swap"];
    private static readonly bool Sync = Environment.GetEnvironmentVariable("BRAWNFIELD_PROFILE_SYNC") == "1";

    private readonly double[] last = new double[Names.Length];
    private readonly double[] sums = new double[Names.Length];
    private long drawCallSum;
    private long quadSum;

    public int Frames { get; private set; }
    public double SceneMs => last[0] + last[1] + last[2] + last[3];
    public double WidgetsMs => last[4] + last[5];
    public double SwapMs => last[7];

    /// <summary>The end of one part of the frame.</summary>
    public long Mark()
    {
        if (Sync) GlRenderer.Finish();
        return Stopwatch.GetTimestamp();
    }

    public void Record(long start, long scene, long widgets, long overlay, long swapStart, long swapEnd, SceneRenderer sceneRenderer, WidgetRenderer widgetRenderer)
    {
        // Whatever a part waited for the driver at its mark is its own.
        var sceneMs = Ms(scene - start);
        var split = sceneRenderer.ShapesMs + sceneRenderer.MergedMs + sceneRenderer.FiguresMs + sceneRenderer.OutlinesMs;
        last[0] = sceneRenderer.ShapesMs;
        last[1] = sceneRenderer.MergedMs;
        last[2] = sceneRenderer.FiguresMs;
        last[3] = sceneRenderer.OutlinesMs + Math.Max(0, sceneMs - split);
        last[4] = widgetRenderer.BubblesMs;
        last[5] = Math.Max(0, Ms(widgets - scene) - widgetRenderer.BubblesMs);
        last[6] = Ms(overlay - widgets);
        last[7] = Ms(swapEnd - swapStart);
        for (var i = 0; i < last.Length; i++) sums[i] += last[i];
        drawCallSum += sceneRenderer.DrawCalls;
        quadSum += widgetRenderer.Quads;
        Frames++;
    }

    public void Reset()
    {
        Array.Clear(sums);
        drawCallSum = quadSum = 0;
        Frames = 0;
    }

    /// <summary>Mean milliseconds per part since the last reset, and the mean draw calls and widget quads.</summary>
    public string Summary()
    {
        var n = Math.Max(1, Frames);
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < Names.Length; i++) sb.Append(CultureInfo.InvariantCulture, $"{Names[i]}_ms={sums[i] / n:0.00} ");
        sb.Append(CultureInfo.InvariantCulture, $"draw_calls={drawCallSum / (double)n:0} quads={quadSum / (double)n:0}");
        return sb.ToString();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>F3: frames per second, frame time, the engine step's share of it and where the drawing went.</summary>
internal sealed class FrameOverlay(FontSet fonts, FrameProfile profile)
{
    private const int Window = 60;
    private readonly float[] frameMs = new float[Window];
    private readonly float[] stepMs = new float[Window];
    private int next;
    private int filled;

    public bool Visible { get; set; }

    public void Record(float frameSeconds, double engineStepMs)
    {
        frameMs[next] = frameSeconds * 1000f;
        stepMs[next] = (float)engineStepMs;
        next = (next + 1) % Window;
        if (filled < Window) filled++;
    }

    public void Draw(SceneRenderer scene, WidgetRenderer widgets)
    {
        if (!Visible || filled == 0) return;
        float frame = 0, step = 0, worst = 0;
        for (var i = 0; i < filled; i++)
        {
            frame += frameMs[i];
            step += stepMs[i];
            worst = MathF.Max(worst, frameMs[i]);
        }
        frame /= filled;
        step /= filled;
        // Bottom left, where the game's HUD keeps nothing.
        var top = GetScreenHeight() - 96;
        DrawRectangle(8, top, 470, 88, new Rl.Color(0, 0, 0, 170));
        Print(18, top + 6, $"{GetFPS()} fps   frame {frame:0.0} ms (worst {worst:0.0})");
        Print(18, top + 32, $"engine step {step:0.00} ms   draws {scene.DrawCalls} ({scene.MergedMeshes} merged)   quads {widgets.Quads}");
        Print(18, top + 58, $"scene {profile.SceneMs:0.0}  widgets {profile.WidgetsMs:0.0}  swap {profile.SwapMs:0.0} ms");
    }

    private void Print(float x, float y, ReadOnlySpan<char> text)
    {
        var pos = new Vector2(x, y);
        for (var i = 0; i < text.Length; i++) pos.X += fonts.DrawChar(FontFace.Regular, text[i], pos, 18, Rl.Color.RayWhite);
    }
}
