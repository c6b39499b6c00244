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
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.StartsWith(reason, ex.Message);
    }
}
