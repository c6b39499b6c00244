/*
 * Starts the built program as a separate process and judges it by exit code, console output, log
 * and screenshot. Tests that need a picture or a window pass the X server's environment, while the
 * others remove the display variables to show that none is needed or to provoke the error.
 * ProgramRunner does the starting, waiting and collecting, and hands back a ProgramRun whose
 * Describe serves as the failure message.
 */
using System.Diagnostics;

namespace Brawnfield.Desktop.Tests;

/// <summary>Runs the real program, in a window on a private X server where a picture is needed.</summary>
public class WindowTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public WindowTests(XServer x) => this.x = x;

    [WindowFact]
    public void The_test_scene_runs_its_frames_and_saves_a_real_picture()
    {
        var dir = TempDir();
        // TempDir doesn't create the shots folder, so this also checks that the program makes the
        // missing folder for its screenshot.
        var shot = Path.Combine(dir, "shots", "engine-test.png");
        var run = ProgramRunner.Run(x.Environment(), "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--mute",
            "--window", "960x540", "--scene", "engine-test", "--seed", "3");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(shot), run.Describe());
        var png = Png.Read(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));
        var (distinct, commonest) = png.ColourStats();
        // Lit shapes, text and icons give thousands of shades; a blank or one-colour frame gives a handful.
        Assert.True(distinct >= 200, $"only {distinct} colours in the screenshot");
        Assert.True(commonest < 0.6, $"one colour covers {commonest:P0} of the screenshot");
        var log = File.ReadAllText(Path.Combine(dir, "brawnfield.log"));
        Assert.Contains("Stopped after 120 frames", log);
        // The first log line must name the version, and the space after it keeps 1.2 from matching
        // 1.2.3.
        Assert.Contains($"[Info] Brawnfield {Brawnfield.Game.GameVersion.Number} ", log.Split('\n')[0]);
        Assert.DoesNotContain("[Error]", log);
    }

    // Refused before anything starts, so no display is needed either.
    [Theory]
    [InlineData("unknown option '--no-such-option'", "--frames", "5", "--no-such-option")]
    [InlineData("--mute is given twice", "--mute", "--frames", "5", "--mute")]
    [InlineData("--window does not apply with --headless", "--headless", "--autoplay", "--window", "800x600")]
    public void A_refused_command_line_prints_the_usage_line_with_the_reason_and_exits_2(string reason, params string[] args)
    {
        // Null removes a variable in ProgramRunner, so the child sees no display even when the
        // tests run on a desktop.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = ProgramRunner.Run(env, args);
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A single line on stderr also rules out a stack trace or log lines beside the usage text.
        Assert.Single(lines);
        Assert.StartsWith("usage: Brawnfield", lines[0]);
        Assert.Contains($"({reason})", lines[0]);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void Help_prints_the_usage_line_and_exits_0()
    {
        var run = ProgramRunner.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--help");
        Assert.True(run.ExitCode == 0, run.Describe());
        // Line endings are evened out first, so the comparison holds on Windows as well.
        Assert.Equal(CommandLine.Usage + "\n", run.StdOut.ReplaceLineEndings("\n"));
        Assert.Equal("", run.StdErr);
    }

    // --version needs no display and opens no window: it answers before anything else starts.
    [Fact]
    public void The_version_option_prints_the_version_alone_and_exits_0()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = ProgramRunner.Run(env, "--version");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal($"Brawnfield {Brawnfield.Game.GameVersion.Number}\n", run.StdOut.ReplaceLineEndings("\n"));
        Assert.Equal("", run.StdErr);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = ProgramRunner.Run(env, "--frames", "5", "--data-dir", TempDir(), "--mute");
        // Only on Linux does removing these two variables take the display away; elsewhere the
        // outcome of the run is not judged.
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Brawnfield needs a display: ", lines[0]);
        // This is how a .NET stack trace line begins, so its absence shows that the error was
        // reported as a plain message.
        Assert.DoesNotContain("   at ", run.StdOut + run.StdErr);
    }

    [WindowFact]
    public void The_console_shows_start_up_problems_only_unless_asked_for_every_line()
    {
        string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // A quiet start says nothing, though the log has its lines (the skipped country lookup among them).
        var dir = TempDir();
        var quiet = ProgramRunner.Run(x.Environment(), "--frames", "90", "--data-dir", dir, "--mute");
        Assert.True(quiet.ExitCode == 0, quiet.Describe());
        // Both streams are joined, so a line on either one breaks the silence.
        Assert.Equal("", (quiet.StdOut + quiet.StdErr).Trim());
        var log = File.ReadAllText(Path.Combine(dir, "brawnfield.log"));
        Assert.Contains("Country lookup skipped: no geolocation service is set.", log);

        // A setting the program cannot use is a start-up problem: one line on the console.
        var env = new Dictionary<string, string?>(x.Environment()) { ["BRAWNFIELD_MAX_TIME_FOR_AD"] = "soon" };
        // The bad value is reported but doesn't stop the program, hence exit code 0 below. The
        // variable was added to a copy, which leaves the environment of the other runs alone.
        var bad = ProgramRunner.Run(env, "--frames", "30", "--data-dir", TempDir(), "--mute");
        Assert.True(bad.ExitCode == 0, bad.Describe());
        // Assert.Single returns the one line it found, so this checks the count and the text
        // together.
        Assert.Contains("BRAWNFIELD_MAX_TIME_FOR_AD='soon' is not usable", Assert.Single(Lines(bad.StdErr)));

        // --verbose echoes the log.
        var verbose = ProgramRunner.Run(x.Environment(), "--frames", "30", "--data-dir", TempDir(), "--mute", "--verbose");
        Assert.True(verbose.ExitCode == 0, verbose.Describe());
        Assert.Contains(Lines(verbose.StdOut), l => l.Contains("[Info] Window ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void An_unknown_scene_is_a_clear_startup_error()
    {
        var run = ProgramRunner.Run(x.Environment(), "--frames", "5", "--scene", "nowhere", "--data-dir", TempDir(), "--mute");
        // A start-up error gives 1, which sets it apart from the 2 of a refused command line.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no scene named 'nowhere'", run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr);
    }

    /// <summary>
    /// Each call makes a new folder, so runs can't meet in one another's saved files, log or folder
    /// lock.
    /// </summary>
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bf-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public sealed record ProgramRun(int ExitCode, string StdOut, string StdErr)
{
    public string Describe() => $"exit {ExitCode}\nstdout:\n{StdOut}\nstderr:\n{StdErr}";
}

internal static class ProgramRunner
{
    /// <summary>
    /// Far longer than the short runs here need; it only has to end a hung program, and it applies
    /// to each run separately.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Runs the built program with <c>dotnet</c>; environment entries set to null are removed. Killed if it hangs.</summary>
    public static ProgramRun Run(IDictionary<string, string?>? env, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // off.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null env leaves the child with the tests' own environment; otherwise the entries are
        // changes on top of it, not a replacement.
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a program that fills a pipe nobody reads would
        // block and look hung.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // The whole tree is ended because a surviving child could keep the pipes open, and the
            // Result calls in the message would then wait for it.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The program did not finish within {Timeout.TotalSeconds} s.\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The program as the build left it: next to the tests, with its runtime settings.</summary>
    private static string ProgramDll()
    {
        // The check is on the runtime settings and not on the dll, because dotnet needs them to
        // pick a runtime and the dll can be present without them. Failing here gives a clearer
        // message than a failed start would.
        var here = Path.Combine(AppContext.BaseDirectory, "Brawnfield.Desktop.dll");
        if (File.Exists(Path.Combine(AppContext.BaseDirectory, "Brawnfield.Desktop.runtimeconfig.json"))) return here;
        throw new FileNotFoundException($"Brawnfield.Desktop.runtimeconfig.json is not beside the tests in {AppContext.BaseDirectory}.");
    }
}
