using System.Globalization;

namespace Brawnfield.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames (scripts and tests); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written on the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>The command line chose the window (--window or --fullscreen), so the saved choice gives way.</summary>
    public bool WindowGiven { get; init; }
    public bool Mute { get; init; }
    /// <summary>Scene to open; null opens the first scene of the build order.</summary>
    public string? Scene { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>No window: only meaningful with <see cref="Autoplay"/>.</summary>
    public bool Headless { get; init; }
    /// <summary>The autoplay bot plays the game instead of a person.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Game hours the autoplay bot plays.</summary>
    public double GameHours { get; init; } = 0.5;
    /// <summary>Autoplay saves every few frames and journals each store write on stdout (the crash test).</summary>
    public bool SaveStorm { get; init; }
    /// <summary>Bench: time this many frames of the full club in view (bench/run.sh), uncapped unless <see cref="BenchCapped"/>.</summary>
    public int? BenchFrames { get; init; }
    /// <summary>Bench: keep the 60 FPS cap and the scripted desk at work (the long session).</summary>
    public bool BenchCapped { get; init; }
    /// <summary>Bench: a bare loop that only clears the window, for the FPS ratio.</summary>
    public bool BenchBaseline { get; init; }
    /// <summary>Bench: print the time from process start to the first menu frame, then from Play to the club's first frame.</summary>
    public bool BenchStartup { get; init; }
    /// <summary>A scripted run (screenshot tours, soak tools); never set from the command line.</summary>
    public IFrameScript? Script { get; init; }
}

/// <summary>Drives the real window from code: acts before each engine frame and asks for screenshots after drawing.</summary>
public interface IFrameScript
{
    /// <summary>Called every frame after the player's input is fed and before the engine steps.</summary>
    void BeforeStep(Brawnfield.Engine.Engine engine, int frame);

    /// <summary>A path to save this frame's picture to, or null.</summary>
    string? ScreenshotPath(Brawnfield.Engine.Engine engine, int frame);

    /// <summary>True once the script has nothing more to do; the window then closes.</summary>
    bool Finished { get; }
}

/// <summary>Thrown for a command line the program cannot run with; the message is shown with the usage line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage =
        "usage: Brawnfield [--data-dir DIR] [--seed N] [--frames N] [--screenshot PATH] [--window WxH] [--fullscreen] [--mute] [--scene NAME]" +
        " [--bench-frames N] [--bench-capped] [--bench-baseline] [--bench-startup]" +
        " | Brawnfield --headless --autoplay [--game-hours H] [--seed N] [--data-dir DIR] | Brawnfield --version";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Accept both "--seed 7" and "--seed=7".
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            if (eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new CommandLineException($"{arg} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new CommandLineException("--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--seed":
                    o = o with { Seed = ParseInt(arg, Value(), int.MinValue) };
                    break;
                case "--frames":
                    o = o with { Frames = ParseInt(arg, Value(), 1) };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (shot.Length == 0) throw new CommandLineException("--screenshot needs a file name");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--window":
                    var (w, h) = ParseSize(Value());
                    o = o with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
                    break;
                case "--fullscreen":
                    NoValue();
                    o = o with { Fullscreen = true, WindowGiven = true };
                    break;
                case "--mute":
                    NoValue();
                    o = o with { Mute = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (scene.Length == 0) throw new CommandLineException("--scene needs a name");
                    o = o with { Scene = scene };
                    break;
                case "--headless":
                    NoValue();
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    NoValue();
                    o = o with { Autoplay = true };
                    break;
                case "--game-hours":
                    o = o with { GameHours = ParseHours(Value()) };
                    break;
                case "--save-storm":
                    NoValue();
                    o = o with { SaveStorm = true };
                    break;
                case "--bench-frames":
                    o = o with { BenchFrames = ParseInt(arg, Value(), 1) };
                    break;
                case "--bench-capped":
                    NoValue();
                    o = o with { BenchCapped = true };
                    break;
                case "--bench-baseline":
                    NoValue();
                    o = o with { BenchBaseline = true };
                    break;
                case "--bench-startup":
                    NoValue();
                    o = o with { BenchStartup = true };
                    break;
                case "--version":
                    NoValue();
                    o = o with { ShowVersion = true };
                    break;
                case "--help":
                case "-h":
                    o = o with { ShowHelp = true };
                    break;
                default:
                    throw new CommandLineException($"unknown option '{args[i]}'");
            }
        }
        if (o.Headless != o.Autoplay) throw new CommandLineException("--headless and --autoplay go together");
        if (!o.Autoplay && (o.SaveStorm || args.Any(a => a.StartsWith("--game-hours", StringComparison.Ordinal))))
            throw new CommandLineException("--game-hours and --save-storm need --autoplay");
        return o;
    }

    private static double ParseHours(string text)
    {
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var h) || !double.IsFinite(h) || h <= 0 || h > 1000)
            throw new CommandLineException($"--game-hours needs a number of hours above 0 and up to 1000, not '{text}'");
        return h;
    }

    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new CommandLineException(min > 0 ? $"{option} needs a whole number of at least {min}, not '{text}'" : $"{option} needs a whole number, not '{text}'");
        return v;
    }

    private static (int, int) ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new CommandLineException($"--window needs a size like 1280x720 (at least 320x200), not '{text}'");
    }
}
