using System.Diagnostics;
using System.Globalization;
using Brawnfield.Game;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// The window's measurements (bench/run.sh): the full club's frame times, the start-up time to the first menu
/// frame and from Play to the club's first frame, and a bare loop to compare against. Each prints one line.
/// </summary>
internal sealed class BenchMode : IFrameScript
{
    // Frames left out before timing starts: the first draws of a scene build its meshes and textures.
    private const int WarmUpFrames = 120;

    private readonly DesktopOptions options;
    private readonly FullClub club = new();
    private readonly List<double> frameMs = new();
    private long lastFrameAt;
    private int warmUp = WarmUpFrames;
    private bool clubReady;
    private long playPressedAt;
    private double startupMs = -1;

    private BenchMode(DesktopOptions options) => this.options = options;

    public bool Finished { get; private set; }

    /// <summary>The window's split of each frame, averaged over the timed frames.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>The options with the bench's frame script attached when a bench option asks for it.</summary>
    public static DesktopOptions Attach(DesktopOptions options) =>
        options.BenchFrames != null || options.BenchStartup ? options with { Script = new BenchMode(options) } : options;

    /// <summary>Measured runs draw as fast as they can, unless the session asks for the player's 60 FPS cap.</summary>
    public static bool Uncapped(DesktopOptions options) =>
        (options.BenchFrames != null && !options.BenchCapped) || options.BenchStartup || options.BenchBaseline;

    public void BeforeStep(GameEngine engine, int frame)
    {
        var now = Stopwatch.GetTimestamp();
        if (options.BenchStartup) Startup(engine, frame, now);
        else Frames(engine, now);
        lastFrameAt = now;
    }

    public string? ScreenshotPath(GameEngine engine, int frame) => null;

    // Frame 0 is the menu's first frame; this runs once it has been drawn and shown.
    private void Startup(GameEngine engine, int frame, long now)
    {
        if (frame == 1)
        {
            startupMs = StartupMarks.SinceProcessStart();
            engine.UI.Click(engine.FindObjectOfType<MainMenuHandler>()!._PlayBtn);
            playPressedAt = now;
            return;
        }
        // The loading screen's interstitial is closed as soon as it offers its close button, as a player would.
        if (engine.Ads.Showing is { CanClose: true } ad) ad.Close();
        if (frame < 1 || engine.Scenes.ActiveScene.Name != ClubScene.Name) return;
        // The frame that just ended built the club and drew it for the first time.
        var clubMs = Ms(now - lastFrameAt);
        var totalMs = Ms(now - playPressedAt);
        Console.WriteLine(Invariant($"bench-startup first_menu_frame_ms={startupMs:0.0} club_first_frame_ms={clubMs:0.0} play_to_club_ms={totalMs:0.0} | {StartupMarks.Summary()}"));
        Finished = true;
    }

    private void Frames(GameEngine engine, long now)
    {
        if (!clubReady)
        {
            OpenFullClub(engine);
            clubReady = true;
            return;
        }
        if (options.BenchCapped) club.BeforeStep(engine);
        if (warmUp > 0)
        {
            if (--warmUp == 0) Profile?.Reset();
            return;
        }
        frameMs.Add(Ms(now - lastFrameAt));
        if (frameMs.Count < options.BenchFrames) return;
        Report(engine);
        Finished = true;
    }

    // Played headless inside this one frame, at the game's own 60 steps a second, then the player looks over the floor.
    private void OpenFullClub(GameEngine engine)
    {
        FullClub.Prepare(engine);
        engine.Scenes.LoadScene(ClubScene.Name);
        engine.Step(1f / 60f);
        FullClub.Furnish(engine);
        club.Fill(engine);
        club.Settle(engine);
        if (options.BenchCapped) return;
        club.Serving = false;
        FullClub.LookAtTheClub(engine);
    }

    private void Report(GameEngine engine)
    {
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        var median = Percentile(sorted, 0.5);
        var p95 = Percentile(sorted, 0.95);
        var max = sorted[^1];
        var over = sorted.Count(ms => ms > 3 * median);
        var mode = options.BenchCapped ? "session" : "club";
        Console.WriteLine(Invariant(
            $"bench-frames mode={mode} frames={sorted.Length} median_ms={median:0.000} p95_ms={p95:0.000} max_ms={max:0.000} fps={1000 / median:0.0} over_3x_median={over} | {FullClub.Count(engine)}"));
        if (Profile != null) Console.WriteLine($"bench-profile mode={mode} frames={Profile.Frames} {Profile.Summary()}");
    }

    /// <summary>A bare raylib loop at the same window size that only clears the screen: the ceiling of this machine.</summary>
    public static int RunBaseline(DesktopOptions options)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.None);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        InitWindow(options.WindowWidth, options.WindowHeight, "Brawnfield");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("Brawnfield needs a display: the window could not be opened");
            return 3;
        }
        SetTargetFPS(0);
        var frames = options.BenchFrames ?? 600;
        var times = new double[frames];
        var last = Stopwatch.GetTimestamp();
        for (var i = -WarmUpFrames; i < frames && !WindowShouldClose(); i++)
        {
            BeginDrawing();
            ClearBackground(Rl.Color.SkyBlue);
            EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= 0) times[i] = Ms(now - last);
            last = now;
        }
        CloseWindow();
        Array.Sort(times);
        var median = Percentile(times, 0.5);
        Console.WriteLine(Invariant(
            $"bench-frames mode=baseline frames={frames} median_ms={median:0.000} p95_ms={Percentile(times, 0.95):0.000} max_ms={times[^1]:0.000} fps={1000 / median:0.0}"));
        return 0;
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Milliseconds from process start to each step of opening the window, for the bench's start-up line.</summary>
internal static class StartupMarks
{
    private static readonly List<(string Name, double Ms)> Marks = new();

    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string name) => Marks.Add((name, SinceProcessStart()));

    public static string Summary() => string.Join(' ', Marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name}={m.Ms:0}")));
}
