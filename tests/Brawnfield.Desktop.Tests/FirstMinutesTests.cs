using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Desktop.Tests;

/// <summary>A test that plays the real window with X input events from xdotool; skipped, with the reason, without them.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XServer.Unavailable is string reason) Skip = reason;
        else if (!XDoTool.Installed) Skip = "needs xdotool to send real X input events (apt-get install xdotool)";
    }
}

/// <summary>
/// The first minutes of a new player, played through real X keyboard and mouse events: start, Play, the ad card
/// closed with Esc once it may be, the tutorial's walk, look and computer steps, pause and QUIT. Each step is
/// checked in the game's own log. Quick taps and clicks (xdotool's key and click send the press and the release
/// back to back) must arrive as well as held keys do.
/// </summary>
public class FirstMinutesTests : IClassFixture<XServer>
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly XServer x;

    public FirstMinutesTests(XServer x) => this.x = x;

    [XInputFact]
    public void A_new_player_plays_the_first_steps_with_real_keys_and_clicks_then_quits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var places = Places.Measure(Width, Height);
        using var game = RunningGame.Start(x.Environment(), dir, "--window", $"{Width}x{Height}", "--mute", "--seed", "5");
        var xdo = new XDoTool(x.Environment());

        game.WaitFor("Window 1280x720");
        xdo.FocusWindow("Brawnfield");
        // The menu's first frames settle the window and load the first ad.
        game.WaitFor("Interstitial ad loaded.");

        xdo.Click(places.Play);
        game.WaitFor("Event Play_Tap");
        game.WaitFor("Interstitial ad opening.");
        // Before its countdown has run, Esc leaves the card up; once it has, Esc closes it and pauses nothing.
        xdo.Key("Escape");
        Thread.Sleep(300);
        Assert.False(game.Logged("Interstitial ad closed."), game.Describe("the card closed before its countdown ran"));
        Thread.Sleep(AdSeconds);
        xdo.Key("Escape");
        game.WaitFor("Interstitial ad closed.");
        game.WaitFor("Event Tutorial_Started");
        Assert.False(game.Logged("Game paused."), game.Describe("the Esc that closed the ad also paused the club"));

        // Walk: W held until the tutorial's trigger is reached.
        xdo.Hold("w", () => game.Logged("Event Use_Joystick_to_move"));
        // Look: the right arrow held until the view finds the computer.
        xdo.Hold("Right", () => game.Logged("Event Drag_finger_set_pos_on_computer"));
        // Use the computer with a quick tap of E.
        xdo.Key("e");
        game.WaitFor("Event Enter_Fitness_Club");
        // The equipment entry and the buy button, with quick clicks; the computer shows its connecting screen first.
        game.Until(() => xdo.Click(places.EquipmentEntry), "Event Select_Gym_Equipment");
        Thread.Sleep(600);
        xdo.Click(places.Buy);
        game.WaitFor("Event Buy_Equipment");
        // The machine's placement plays in the club; then Esc backs out of the computer.
        game.Until(() => xdo.Key("Escape"), "Event Computer_Exit", tries: 8);

        // Esc pauses; QUIT asks first, since the unfinished tutorial would be lost, and QUIT again closes the game.
        Thread.Sleep(500);
        xdo.Key("Escape");
        game.WaitFor("Game paused.");
        xdo.Click(places.PauseQuit);
        Thread.Sleep(500);
        Assert.False(game.Logged("The player quit the game."), game.Describe("QUIT did not ask before losing the tutorial"));
        xdo.Click(places.ConfirmQuit);
        game.WaitFor("The player quit the game.");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), game.Describe("the game did not close after QUIT"));
        Assert.Equal(0, game.ExitCode);
        Assert.True(game.Logged("Stopped after"), game.Describe("the window loop did not end normally"));
        Assert.False(game.Logged("[Error]"), game.Describe("an error was logged"));
        // Only start-up failures reach the console.
        Assert.Equal("", game.StdErr.Trim());
    }

    private static readonly TimeSpan AdSeconds = TimeSpan.FromSeconds(5.2);

    /// <summary>Where the buttons the test clicks are on the window, measured on the same scenes built headless.</summary>
    private sealed record Places(Vector2 Play, Vector2 EquipmentEntry, Vector2 Buy, Vector2 PauseQuit, Vector2 ConfirmQuit)
    {
        public static Places Measure(int width, int height)
        {
            using var host = new HeadlessHost(new EngineOptions
            {
                DataDir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N")),
                LogToFile = false,
                InternetReachable = false,
                SystemMemoryMB = 8192,
                AudioBackend = new SilentAudioBackend(),
            });
            host.SetBuildOrder(GameScenes.BuildOrder());
            host.Engine.UI.ScreenSize = new Vector2(width, height);
            host.LoadScene(MainMenuScene.Name);
            host.Step();
            var play = Centre(host.Engine, host.Engine.Find("PlayButton")!);
            host.LoadScene(ClubScene.Name);
            host.Step();
            var ui = UIManager.Instance;
            var equipment = Centre(host.Engine, ui.computer_Panel.buttonsList[1].GameObject);
            ui.computer_Panel.GameObject.SetActive(true);
            var buy = Centre(host.Engine, host.Engine.FindObjectOfType<GymEquipment>(includeInactive: true)!.buyButton.GameObject);
            ui._PausePanel.GameObject.SetActive(true);
            host.Step();
            var quit = Centre(host.Engine, host.Engine.Find("QuitButton")!);
            var confirm = Centre(host.Engine, host.Engine.FindObjectOfType<QuitConfirm>(includeInactive: true)!.QuitBtn.GameObject);
            return new Places(play, equipment, buy, quit, confirm);
        }

        private static Vector2 Centre(Brawnfield.Engine.Engine engine, GameObject widget)
        {
            var r = widget.GetComponent<RectTransform>()!.Rect;
            return engine.UI.CanvasToScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        }
    }
}

/// <summary>The real program running in the background, with its log file read as it grows.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly string logPath;
    private readonly System.Text.StringBuilder stderr = new();

    private RunningGame(Process process, string logPath)
    {
        this.process = process;
        this.logPath = logPath;
    }

    public static RunningGame Start(IDictionary<string, string?> env, string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brawnfield.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var game = new RunningGame(Process.Start(psi)!, Path.Combine(dataDir, "brawnfield.log"));
        game.process.OutputDataReceived += (_, _) => { };
        game.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.stderr) game.stderr.AppendLine(e.Data); };
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    public int ExitCode => process.ExitCode;

    public string StdErr
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    public string Log()
    {
        try
        {
            using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    public bool Logged(string text) => Log().Contains(text, StringComparison.Ordinal);

    public void WaitFor(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Logged(text))
        {
            if (process.HasExited) throw new Xunit.Sdk.XunitException(Describe($"the game ended before logging '{text}'"));
            if (clock.Elapsed > FirstMinutesTimeout) throw new Xunit.Sdk.XunitException(Describe($"'{text}' was not logged"));
            Thread.Sleep(50);
        }
    }

    private static readonly TimeSpan FirstMinutesTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Does <paramref name="act"/> until <paramref name="text"/> is logged, waiting a while after each try.</summary>
    public void Until(Action act, string text, int tries = 6)
    {
        for (var i = 0; i < tries && !Logged(text); i++)
        {
            act();
            var clock = Stopwatch.StartNew();
            while (!Logged(text) && clock.Elapsed < TimeSpan.FromSeconds(1.5)) Thread.Sleep(50);
        }
        if (!Logged(text)) throw new Xunit.Sdk.XunitException(Describe($"'{text}' was not logged after {tries} tries"));
    }

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    public string Describe(string what) => $"{what}\n--- log ---\n{Log()}\n--- stderr ---\n{StdErr}";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}

/// <summary>Real X input events through xdotool, on the test's display.</summary>
internal sealed class XDoTool(IDictionary<string, string?> env)
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    public void FocusWindow(string name)
    {
        var id = Run("search", "--sync", "--onlyvisible", "--name", name).Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Run("windowfocus", "--sync", id);
    }

    /// <summary>A quick tap: press and release sent back to back.</summary>
    public void Key(string key) => Run("key", key);

    /// <summary>A quick click at a window position: press and release sent back to back.</summary>
    public void Click(Vector2 at)
    {
        Run("mousemove", Coord(at.X), Coord(at.Y));
        Thread.Sleep(80);
        Run("click", "1");
    }

    /// <summary>Holds a key down until <paramref name="done"/> holds (at most 20 s), then lets it go.</summary>
    public void Hold(string key, Func<bool> done)
    {
        Run("keydown", key);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        }
        finally { Run("keyup", key); }
        Assert.True(done(), $"holding {key} did not get the game there");
    }

    private static string Coord(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }
}
