/*
 * Covers headless autoplay from both ends. The first tests call the parser in process and look at
 * the values it reads or the reason it gives for refusing. The last starts the built program as a
 * child process and judges it by its exit code and printed summary, so it also exercises what
 * happens after parsing.
 */
using System.Diagnostics;
using Brawnfield.Desktop;

namespace Brawnfield.Desktop.Tests;

public class AutoplayCommandLineTests
{
    [Fact]
    public void The_autoplay_options_are_read_together()
    {
        var o = CommandLine.Parse(["--headless", "--autoplay", "--game-hours", "0.25", "--seed=9", "--journal", "--kill-at", "buy machine:2:after", "--reset-every=120"]);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(0.25, o.GameHours);
        Assert.Equal(9, o.Seed);
        Assert.True(o.Journal);
        Assert.Equal("buy machine:2:after", o.KillAt);
        Assert.Equal(120, o.ResetEvery);
        // Half a game hour is what a run gets when --game-hours is left out.
        Assert.Equal(0.5, CommandLine.Parse(["--headless", "--autoplay"]).GameHours);
    }

    [Theory]
    [InlineData("--headless and --autoplay go together", "--headless")]
    [InlineData("--headless and --autoplay go together", "--autoplay")]
    [InlineData("--game-hours, --journal, --kill-at and --reset-every need --autoplay", "--game-hours", "2")]
    [InlineData("--game-hours, --journal, --kill-at and --reset-every need --autoplay", "--journal")]
    [InlineData("--kill-at needs ACTION:N:before or ACTION:N:after", "--headless", "--autoplay", "--kill-at", "buy machine:0:before")]
    [InlineData("--kill-at needs ACTION:N:before or ACTION:N:after", "--headless", "--autoplay", "--kill-at", "buy machine:1:during")]
    [InlineData("--reset-every needs a whole number of at least 30", "--headless", "--autoplay", "--reset-every", "5")]
    [InlineData("--game-hours needs a number of hours", "--headless", "--autoplay", "--game-hours", "0")]
    [InlineData("--game-hours needs a number of hours", "--headless", "--autoplay", "--game-hours", "soon")]
    [InlineData("--game-hours needs a number of hours", "--headless", "--autoplay", "--game-hours", "NaN")]
    [InlineData("--headless takes no value", "--headless=yes", "--autoplay")]
    public void A_bad_autoplay_command_line_is_named(string message, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Only the start is compared, so the parser may add detail after the reason.
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Headless_autoplay_runs_without_a_display_prints_its_summary_and_exits_zero()
    {
        // Redirecting the streams and editing the child's environment both require UseShellExecute
        // to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(CommandLine).Assembly.Location, "--headless", "--autoplay", "--game-hours", "0.02", "--seed", "3" })
            start.ArgumentList.Add(a);
        // No display at all: autoplay must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs. If one filled up unread, the child would
        // block on writing and never exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // The wait must succeed before ExitCode is read, since reading it from a running process
        // throws.
        Assert.True(child.WaitForExit(60_000));
        // The child's whole output becomes the failure message, so a crash can be diagnosed from
        // the test log.
        Assert.True(child.ExitCode == 0, stdout.Result + stderr.Result);
        Assert.Contains("Autoplay seed 3:", stdout.Result);
        Assert.Contains("customers served:", stdout.Result);
        Assert.Contains("faults: none", stdout.Result);
    }
}
