using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// <summary>Echo every log line on the console, not only start-up failures.</summary>
    public bool Verbose { get; init; }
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

/// <summary>
/// The command line, read with System.CommandLine. Each kind of run (the window, a bench run, the autoplay bot,
/// --version, --help) reads its own options: an option given to a run that would ignore it is refused, and so is
/// an option given twice, so a mistyped script fails at once instead of measuring or playing the wrong thing.
/// </summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Brawnfield [--data-dir DIR] [--seed N] [--frames N] [--screenshot PATH] [--window WxH] [--fullscreen] [--mute] [--verbose] [--scene NAME]" +
        " [--bench-frames N] [--bench-capped] [--bench-baseline] [--bench-startup]" +
        " | Brawnfield --headless --autoplay [--game-hours H] [--seed N] [--data-dir DIR] | Brawnfield --version";

    // No response files (@file) and no bundled short flags: every argument means what it says.
    private static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // A player's plain start asks for nothing: the defaults, without loading the parser at all.
        if (args.Count == 0) return new DesktopOptions();
        var grammar = new Grammar();
        grammar.RefuseValuesOnFlags(args);
        var result = grammar.Root.Parse(args, Configuration);
        grammar.Check(result);
        return grammar.Read(result);
    }

    /// <summary>The options, built for one parse; System.CommandLine splits "--seed 7" and "--seed=7" alike.</summary>
    private sealed class Grammar
    {
        public readonly Command Root = new("Brawnfield") { TreatUnmatchedTokensAsErrors = true };

        private readonly Option<string> dataDir = Text("--data-dir", "a folder");
        private readonly Typed<int> seed = Whole("--seed", int.MinValue);
        private readonly Typed<int> frames = Whole("--frames", 1);
        private readonly Option<string> screenshot = Text("--screenshot", "a file name");
        private readonly Typed<(int Width, int Height)> window = Converted("--window", "a size like 1280x720", ParseSize);
        private readonly Option<bool> fullscreen = Flag("--fullscreen");
        private readonly Option<bool> mute = Flag("--mute");
        private readonly Option<bool> verbose = Flag("--verbose");
        private readonly Option<string> scene = Text("--scene", "a name");
        private readonly Option<bool> headless = Flag("--headless");
        private readonly Option<bool> autoplay = Flag("--autoplay");
        private readonly Typed<double> gameHours = Converted("--game-hours", "a value", ParseHours);
        private readonly Option<bool> saveStorm = Flag("--save-storm");
        private readonly Typed<int> benchFrames = Whole("--bench-frames", 1);
        private readonly Option<bool> benchCapped = Flag("--bench-capped");
        private readonly Option<bool> benchBaseline = Flag("--bench-baseline");
        private readonly Option<bool> benchStartup = Flag("--bench-startup");
        private readonly Option<bool> version = Flag("--version");
        private readonly Option<bool> help = Flag("--help", "-h");
        private readonly Dictionary<string, Option> byName = new(StringComparer.Ordinal);

        public Grammar()
        {
            foreach (var option in new Option[]
                     {
                         dataDir, seed.Option, frames.Option, screenshot, window.Option, fullscreen, mute, verbose, scene, headless, autoplay,
                         gameHours.Option, saveStorm, benchFrames.Option, benchCapped, benchBaseline, benchStartup, version, help,
                     })
            {
                Root.Add(option);
                byName[option.Name] = option;
                foreach (var alias in option.Aliases) byName[alias] = option;
            }
        }

        /// <summary>"--mute=yes": the parser would take "yes" for a stray word; the real fault is the value.</summary>
        public void RefuseValuesOnFlags(IReadOnlyList<string> args)
        {
            foreach (var arg in args)
            {
                if (!arg.StartsWith("--", StringComparison.Ordinal)) continue;
                var at = arg.IndexOfAny(['=', ':']);
                if (at < 0) continue;
                var name = arg[..at];
                if (byName.TryGetValue(name, out var option) && option.Arity.MaximumNumberOfValues == 0)
                    throw new CommandLineException($"{name} takes no value");
            }
        }

        /// <summary>Throws for the first fault: an unknown word, then a repeat, a bad value, an option the run does not read, each in the order given.</summary>
        public void Check(ParseResult result)
        {
            if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
                throw new CommandLineException($"unknown option '{directive.Value}'");
            if (result.UnmatchedTokens.Count > 0) throw new CommandLineException($"unknown option '{result.UnmatchedTokens[0]}'");
            var given = new List<Option>();
            foreach (var token in result.Tokens)
            {
                if (token.Type != TokenType.Option || !byName.TryGetValue(token.Value, out var option)) continue;
                if (given.Contains(option)) throw new CommandLineException($"{option.Name} is given twice");
                given.Add(option);
            }
            if (result.Errors.Count > 0) throw new CommandLineException(result.Errors[0].Message);

            if (Given(result, headless) != Given(result, autoplay)) throw new CommandLineException("--headless and --autoplay go together");
            var (owner, reads) = Run(result);
            foreach (var option in given)
            {
                if (option == owner || reads.Contains(option)) continue;
                if (owner != null) throw new CommandLineException($"{option.Name} does not apply with {owner.Name}");
                if (option == gameHours.Option || option == saveStorm) throw new CommandLineException("--game-hours and --save-storm need --autoplay");
                if (option == benchCapped) throw new CommandLineException("--bench-capped needs --bench-frames");
                throw new CommandLineException($"{option.Name} does not apply here");
            }
            if (owner == null && Given(result, screenshot) && !Given(result, frames.Option))
                throw new CommandLineException("--screenshot needs --frames (it saves the last frame)");
        }

        /// <summary>The kind of run asked for (named by its option; none for the plain window) and the options it reads.</summary>
        private (Option? Owner, Option[] Reads) Run(ParseResult result)
        {
            if (Given(result, version)) return (version, [verbose]);
            if (Given(result, help)) return (help, [verbose]);
            if (Given(result, headless)) return (headless, [autoplay, gameHours.Option, seed.Option, dataDir, saveStorm, verbose]);
            // The bare loop only opens a window of the given size and clears it.
            if (Given(result, benchBaseline)) return (benchBaseline, [benchFrames.Option, window.Option, verbose]);
            // The start-up bench presses Play on the main menu itself and stops at the club's first frame.
            if (Given(result, benchStartup)) return (benchStartup, [dataDir, seed.Option, window.Option, fullscreen, mute, verbose]);
            // The club bench stops after its own frames.
            if (Given(result, benchFrames.Option)) return (benchFrames.Option, [benchCapped, dataDir, seed.Option, window.Option, fullscreen, mute, scene, verbose]);
            return (null, [dataDir, seed.Option, frames.Option, screenshot, window.Option, fullscreen, mute, scene, verbose]);
        }

        public DesktopOptions Read(ParseResult result)
        {
            var defaults = new DesktopOptions();
            var size = window.Read(result);
            return new DesktopOptions
            {
                DataDir = result.GetValue(dataDir),
                Seed = seed.Read(result),
                Frames = frames.Read(result),
                ScreenshotPath = result.GetValue(screenshot),
                WindowWidth = size?.Width ?? defaults.WindowWidth,
                WindowHeight = size?.Height ?? defaults.WindowHeight,
                Fullscreen = result.GetValue(fullscreen),
                WindowGiven = size != null || result.GetValue(fullscreen),
                Mute = result.GetValue(mute),
                Verbose = result.GetValue(verbose),
                Scene = result.GetValue(scene),
                ShowHelp = result.GetValue(help),
                ShowVersion = result.GetValue(version),
                Headless = result.GetValue(headless),
                Autoplay = result.GetValue(autoplay),
                GameHours = gameHours.Read(result) ?? defaults.GameHours,
                SaveStorm = result.GetValue(saveStorm),
                BenchFrames = benchFrames.Read(result),
                BenchCapped = result.GetValue(benchCapped),
                BenchBaseline = result.GetValue(benchBaseline),
                BenchStartup = result.GetValue(benchStartup),
            };
        }

        private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

        private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

        private static Typed<int> Whole(string name, int min) => Converted(name, "a value", text => ParseInt(name, text, min));

        private static Typed<T> Converted<T>(string name, string missing, Func<string, T> convert) where T : struct =>
            new(Text(name, missing, text => convert(text)), convert);

        // The text after the name, checked as it is read: check throws CommandLineException with the reason.
        // Every value is read as text and converted afterwards, so the parser's code for strings is all that runs.
        private static Option<string> Text(string name, string missing, Action<string>? check = null) => new(name)
        {
            // Zero or one, so a missing value is named here rather than taking the next option for it.
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = argument =>
            {
                var text = argument.Tokens.Count == 0 ? "" : argument.Tokens[0].Value;
                if (text.Length == 0)
                {
                    argument.AddError($"{name} needs {missing}");
                    return null;
                }
                try
                {
                    check?.Invoke(text);
                }
                catch (CommandLineException ex)
                {
                    argument.AddError(ex.Message);
                }
                return text;
            },
        };
    }

    /// <summary>An option whose checked text converts to a number or a size once the whole line is known to be good.</summary>
    private sealed class Typed<T>(Option<string> option, Func<string, T> convert) where T : struct
    {
        public Option<string> Option { get; } = option;

        public T? Read(ParseResult result) => result.GetValue(Option) is { } text ? convert(text) : null;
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
