/*
 * Pins down what the command-line parser accepts, what it refuses and the words it refuses with.
 * Accepted lines are checked through the options object that Parse returns, refused ones through
 * the message of the CommandLineException it throws. The refusals fall into three groups:
 * malformed options or values, repeated options, and options that the chosen kind of run would
 * ignore. Each test parses its own arguments, so none depends on another.
 */
using Brawnfield.Desktop;

namespace Brawnfield.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_give_the_default_window()
    {
        var o = CommandLine.Parse([]);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.False(o.Mute);
        Assert.False(o.WindowGiven);
    }

    /// <summary>
    /// The size alone cannot show that the player chose it, because 1280x720 is also the default.
    /// WindowGiven carries that fact separately. A null value marks an option that stands alone.
    /// </summary>
    [Theory]
    [InlineData("--window", "1280x720")]
    [InlineData("--fullscreen", null)]
    public void Choosing_the_window_on_the_command_line_wins_even_at_the_default_size(string option, string? value)
    {
        var o = CommandLine.Parse(value == null ? [option] : [option, value]);
        Assert.True(o.WindowGiven);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The spellings are a value as the next argument and a value after an equals sign. The
        // negative seed uses the second form, so its leading dash is not mistaken for an option.
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--seed=-7", "--frames", "120", "--screenshot=shot.png",
            "--window", "800x600", "--fullscreen", "--mute", "--scene", "engine-test"]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.True(o.Mute);
        Assert.Equal("engine-test", o.Scene);
    }

    /// <summary>
    /// Some rows guard less obvious rules. A flag does not swallow the next word, so in "--mute
    /// true" the word "true" is refused as an unknown option. An option that needs a value does not
    /// take a following option as one, so "--seed --mute" leaves the seed without a value. A window
    /// of 10x10 has the right form but is still refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'stray'", "stray")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "ten")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--window needs a size like 1280x720", "--window", "1280")]
    [InlineData("--window needs a size like 1280x720", "--window", "10x10")]
    [InlineData("--window needs a size like 1280x720", "--window", "-5x720")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("unknown option 'true'", "--mute", "true")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--seed needs a value", "--seed", "--mute")]
    [InlineData("unknown option '@args.txt'", "@args.txt")]
    [InlineData("unknown option '[diagram]'", "[diagram]", "--mute")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.StartsWith(reason, ex.Message);
    }

    /// <summary>
    /// Repeats are refused even when both values agree, as with the two equal window sizes. The
    /// short -h counts as --help, and the message uses the long name.
    /// </summary>
    [Theory]
    [InlineData("--mute", "--mute", "--mute")]
    [InlineData("--seed", "--seed", "1", "--seed=2")]
    [InlineData("--window", "--window", "800x600", "--window", "800x600")]
    [InlineData("--help", "--help", "-h")]
    [InlineData("--game-hours", "--headless", "--autoplay", "--game-hours", "1", "--game-hours", "2")]
    public void An_option_given_twice_is_refused(string option, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // The whole message is compared here, unlike the other refusals, where only its start is
        // fixed.
        Assert.Equal($"{option} is given twice", ex.Message);
    }

    /// <summary>
    /// The reason names first the option that has no effect and then the one that decides the run,
    /// whatever their order on the line: "--mute --version" and "--help --seed 1" both blame the
    /// lesser option. The last two rows are the reverse case, where an option lacks the one it
    /// depends on.
    /// </summary>
    [Theory]
    [InlineData("--window does not apply with --headless", "--headless", "--autoplay", "--window", "800x600")]
    [InlineData("--mute does not apply with --headless", "--headless", "--autoplay", "--mute")]
    [InlineData("--bench-frames does not apply with --headless", "--headless", "--autoplay", "--bench-frames", "60")]
    [InlineData("--frames does not apply with --bench-frames", "--scene", "Club", "--bench-frames", "60", "--frames", "10")]
    [InlineData("--scene does not apply with --bench-startup", "--bench-startup", "--scene", "Club")]
    [InlineData("--bench-frames does not apply with --bench-startup", "--bench-startup", "--bench-frames", "60")]
    [InlineData("--bench-startup does not apply with --bench-baseline", "--bench-startup", "--bench-baseline")]
    [InlineData("--data-dir does not apply with --bench-baseline", "--bench-baseline", "--data-dir", "/tmp/d")]
    [InlineData("--mute does not apply with --version", "--mute", "--version")]
    [InlineData("--seed does not apply with --help", "--help", "--seed", "1")]
    [InlineData("--bench-capped needs --bench-frames", "--bench-capped")]
    [InlineData("--screenshot needs --frames", "--screenshot", "shot.png")]
    public void An_option_the_run_would_ignore_is_refused_naming_the_run(string reason, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.StartsWith(reason, ex.Message);
    }

    // The command lines bench/run.sh, .ci/run and the README give, each also with --verbose, which changes nothing else.
    // The empty one, read without the parser, must read as the parser's own defaults.
    [Theory]
    [InlineData]
    [InlineData("--frames", "120", "--screenshot", "shot.png")]
    [InlineData("--data-dir", "/tmp/c", "--seed", "1", "--mute", "--scene", "Club", "--bench-frames", "600")]
    [InlineData("--data-dir", "/tmp/s", "--seed", "1", "--mute", "--scene", "Club", "--bench-frames", "36000", "--bench-capped")]
    [InlineData("--bench-baseline", "--bench-frames", "600")]
    [InlineData("--data-dir", "/tmp/st", "--mute", "--bench-startup")]
    [InlineData("--headless", "--autoplay", "--game-hours", "0.5", "--seed", "1")]
    [InlineData("--version")]
    [InlineData("-h")]
    public void Each_kind_of_run_takes_its_own_options_and_verbose_alongside(params string[] args)
    {
        var plain = CommandLine.Parse(args);
        var verbose = CommandLine.Parse([.. args, "--verbose"]);
        Assert.False(plain.Verbose);
        // The expected value is a copy of the plain result with only Verbose switched on, so the
        // comparison fails if --verbose disturbs another compared setting.
        Assert.Equal(plain with { Verbose = true }, verbose);
    }

    [Fact]
    public void The_bench_options_are_read()
    {
        var o = CommandLine.Parse(["--scene", "Club", "--bench-frames=600", "--bench-capped"]);
        Assert.Equal((600, true, false, false), (o.BenchFrames, o.BenchCapped, o.BenchBaseline, o.BenchStartup));
        Assert.True(CommandLine.Parse(["--bench-startup"]).BenchStartup);
        // A baseline run still accepts a window size, although it refuses a data folder.
        var bare = CommandLine.Parse(["--bench-baseline", "--window", "800x600"]);
        Assert.Equal((true, 800, 600), (bare.BenchBaseline, bare.WindowWidth, bare.WindowHeight));
        Assert.True(CommandLine.Parse(["--version"]).ShowVersion);
        Assert.True(CommandLine.Parse(["-h"]).ShowHelp);
    }
}
