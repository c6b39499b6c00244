/*
 * Checks an unpacked Linux release from the outside: its files, its version output and a short run
 * up to the menu. ReleasedBuild reads the folder and version from the environment, and the fact
 * attribute turns the tests off when they are missing. Run starts the released program and calls a
 * watcher while it is alive; Seen is that watcher and notes the loaded runtime and the window's
 * properties, which can't be read after exit. Tool runs the helper programs both for the watcher
 * and for checking the desktop entry.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Brawnfield.Desktop.Tests;

/// <summary>
/// A test of an unpacked Linux release, run by tools/release-smoke.sh (CI) with BRAWNFIELD_RELEASE_DIR naming the
/// unzipped folder and BRAWNFIELD_RELEASE_VERSION the version it was built as; skipped without them. Once they are
/// given nothing is skipped: a missing X server then fails the test rather than hiding it.
/// </summary>
public sealed class ReleasedBuildFactAttribute : FactAttribute
{
    /// <summary>
    /// With both variables set on Linux, Skip stays null and the test runs. The variables are
    /// checked first, so an ordinary test run on another system reports the missing release rather
    /// than the platform.
    /// </summary>
    public ReleasedBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(ReleasedBuild.Folder) || string.IsNullOrEmpty(ReleasedBuild.Version))
            Skip = "needs an unpacked release: tools/release-smoke.sh sets BRAWNFIELD_RELEASE_DIR and BRAWNFIELD_RELEASE_VERSION";
        else if (!OperatingSystem.IsLinux())
            Skip = "the released-build smoke runs the Linux build";
    }
}

internal static class ReleasedBuild
{
    /// <summary>
    /// An unset variable reads as an empty string, which the attribute treats the same as one set
    /// to nothing.
    /// </summary>
    public static string Folder => Environment.GetEnvironmentVariable("BRAWNFIELD_RELEASE_DIR") ?? "";
    public static string Version => Environment.GetEnvironmentVariable("BRAWNFIELD_RELEASE_VERSION") ?? "";
    public static string Program => Path.Combine(Folder, "Brawnfield");

    /// <summary>
    /// Error lines an offline start may write: the country lookup reports its failed request as an error. Only
    /// this line is let through, so any other error still fails the smoke.
    /// </summary>
    public static bool IsOfflineNetworkLine(string message) => message.StartsWith("DD--Error : network error", StringComparison.Ordinal);
}

/// <summary>
/// The platform attribute only tells the analyzer that Unix file modes may be used here; skipping
/// on other systems is left to ReleasedBuildFact. The X server fixture is shared by the tests of
/// this class.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class ReleasedBuildTests : IClassFixture<XServer>
{
    private readonly XServer x;

    public ReleasedBuildTests(XServer x) => this.x = x;

    [ReleasedBuildFact]
    public void The_folder_holds_the_program_and_what_a_player_needs_and_no_debug_symbols()
    {
        var folder = ReleasedBuild.Folder;
        // The mode is read from the unpacked file, so the execute bits must have survived both the
        // packing and the unpacking.
        var mode = File.GetUnixFileMode(ReleasedBuild.Program);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute) && mode.HasFlag(UnixFileMode.OtherExecute), $"Brawnfield is not executable ({mode})");
        Assert.True(File.GetUnixFileMode(Path.Combine(folder, "install-desktop-entry.sh")).HasFlag(UnixFileMode.UserExecute));
        foreach (var file in new[] { "brawnfield.settings.json", "assets/fonts/DejaVuSans.ttf", "assets/fonts/DejaVuSans-Bold.ttf",
                     "assets/fonts/DejaVuSans-Oblique.ttf", "assets/fonts/DejaVu-LICENSE.txt", "libraylib.so", "libcoreclr.so" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is missing from the release");

        // Paths are made relative so that the name of the release folder itself can't trip the
        // prefix check below, which therefore looks at top-level names.
        var everything = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).ToList();
        Assert.Empty(everything.Where(f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal)));
        Assert.Empty(everything.Where(f => f.StartsWith("Brawnfield.Desktop", StringComparison.Ordinal)));

        // Self-contained: the runtime comes with it, so no installed .NET is looked for.
        using (var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Brawnfield.runtimeconfig.json"))))
        {
            // A self-contained build lists its runtime under includedFrameworks, while one that
            // needs an installed runtime has framework or frameworks instead.
            var options = config.RootElement.GetProperty("runtimeOptions");
            Assert.True(options.TryGetProperty("includedFrameworks", out _), "the runtime is not included in the build");
            Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _));
        }

        var readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
        // The line break right after the version matters: a readme for 1.2.3 would not pass as
        // 1.2, and a Windows line ending fails.
        Assert.StartsWith($"Brawnfield {ReleasedBuild.Version}\n", readme);
        foreach (var part in new[] { "Controls", "W A S D", "~/.local/share/Brawnfield", "RESET PROGRESS", "install-desktop-entry.sh" })
            Assert.Contains(part, readme);
        // Only the Linux parts, with nothing of the template left.
        foreach (var other in new[] { "#if", "#endif", "@VERSION@", "%LOCALAPPDATA%", "Library/Application Support", "\r" })
            Assert.DoesNotContain(other, readme);

        var entryPath = Path.Combine(folder, "brawnfield.desktop");
        // The validator's output must be empty as well as its exit code 0, so a mere warning fails
        // the test too.
        var (valid, complaints) = Tool(new Dictionary<string, string?>(), "desktop-file-utils", "desktop-file-validate", entryPath);
        Assert.True(valid == 0 && complaints.Trim().Length == 0, "the desktop entry is not valid:\n" + complaints);
        var entry = File.ReadAllLines(entryPath);
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Brawnfield", "Exec=Brawnfield", "Icon=brawnfield", "StartupWMClass=Brawnfield" })
            Assert.Contains(line, entry);

        var icon = Png.Read(Path.Combine(folder, "brawnfield.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // ColourStats ignores alpha, so clear pixels with the same RGB count as one colour. Of the
        // 65,536 pixels the commonest colour may cover at most 39,321.
        var (colours, commonest) = icon.ColourStats();
        Assert.True(colours >= 50 && commonest < 0.6, $"the icon looks flat: {colours} colours, the commonest covers {commonest:P0}");
    }

    [ReleasedBuildFact]
    public void It_prints_its_version_without_a_display()
    {
        // The null entries remove both display variables from the child, even when the tests
        // themselves run on a desktop. There is nothing to watch, hence the empty callback.
        var run = Run(static (_, _) => { }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--version");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Equal($"Brawnfield {ReleasedBuild.Version}\n", run.StdOut);
    }

    // The player's first minute: the program starts on its own runtime, opens the window with its title and icon,
    // shows the menu with the version and writes a log that names the build and holds no error.
    [ReleasedBuildFact]
    public void It_runs_on_its_own_runtime_and_shows_the_menu_with_its_icon_and_a_clean_log()
    {
        // A new folder for each run, so the log and the screenshot read below can only come from
        // this run.
        var data = Path.Combine(Path.GetTempPath(), "bf-release-smoke", Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(data, "menu.png");
        var seen = new Seen();
        // The frame limit makes the program end by itself. Watch fills seen during this call, so
        // the checks on seen have to come after it.
        var run = Run(seen.Watch, x.Environment(), "--frames", "150", "--screenshot", shot, "--data-dir", data, "--mute", "--window", "1280x720");
        Assert.True(run.ExitCode == 0, run.Describe());

        Assert.True(seen.RuntimeFolder != null, "the running program's libcoreclr.so was not seen");
        // The folder taken from the memory map has no trailing slash, so one given in the variable
        // is trimmed before comparing.
        Assert.Equal(Path.GetFullPath(ReleasedBuild.Folder).TrimEnd('/'), seen.RuntimeFolder);
        Assert.True(seen.Window != null, "no window named Brawnfield was seen");
        // The two strings are the window's instance and class names. The class has to equal
        // StartupWMClass in the desktop entry for a desktop to match the window with its launcher.
        Assert.Contains("WM_CLASS(STRING) = \"Brawnfield\", \"Brawnfield\"", seen.Window);
        Assert.Contains("Icon (256 x 256)", seen.Window);
        Assert.Contains("Icon (32 x 32)", seen.Window);

        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var (colours, commonest) = png.ColourStats();
        Assert.True(colours >= 200 && commonest < 0.6, $"the menu looks flat: {colours} colours, the commonest covers {commonest:P0}");
        // The menu's green PLAY button is on screen.
        Assert.True(png.CountNear(0x3f, 0xae, 0x5a, 12) > 10_000, "the green PLAY button is not on the screenshot");

        var log = File.ReadAllLines(Path.Combine(data, "brawnfield.log"));
        // The version is escaped because its dots would otherwise match any character, and the
        // doubled braces come out as {7}, a seven-digit commit.
        Assert.Matches($@"\[Info\] Brawnfield {System.Text.RegularExpressions.Regex.Escape(ReleasedBuild.Version)} \(commit [0-9a-f]{{7}}\) on linux-x64, ", log[0]);
        Assert.Contains(log, l => l.Contains("[Info] Stopped after 150 frames", StringComparison.Ordinal));
        // The marker is 9 characters long, so the slice starts at the message itself, which is
        // what IsOfflineNetworkLine compares from its first character.
        var errors = log.Where(l => l.Contains(" [Error] ", StringComparison.Ordinal))
            .Where(l => !ReleasedBuild.IsOfflineNetworkLine(l[(l.IndexOf(" [Error] ", StringComparison.Ordinal) + 9)..]))
            .ToList();
        Assert.True(errors.Count == 0, "errors in the log:\n" + string.Join("\n", errors));
        // On stderr the level opens the line, so 8 characters are cut. Warnings pass, but a line
        // with no level at all, such as a native library's message, counts as a complaint.
        var stderrErrors = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !(l.StartsWith("[Error] ", StringComparison.Ordinal) && ReleasedBuild.IsOfflineNetworkLine(l[8..])) && !l.StartsWith("[Warning] ", StringComparison.Ordinal))
            .ToList();
        Assert.True(stderrErrors.Count == 0, "the program complained:\n" + string.Join("\n", stderrErrors));
        // Reached only when every check has passed, so a failed run leaves its log and screenshot
        // behind.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>What was seen of the program while it ran: where its runtime was loaded from, and its window's properties.</summary>
    private sealed class Seen
    {
        public string? RuntimeFolder { get; private set; }
        public string? Window { get; private set; }

        /// <summary>
        /// Run calls this about every 100 ms on its own thread, so no locking is needed. Each half
        /// stops looking once it has its answer.
        /// </summary>
        public void Watch(Process p, IDictionary<string, string?> env)
        {
            if (RuntimeFolder == null)
            {
                // The program may end between the poll and this read; the resulting IOException is
                // dropped, and a later poll tries again if the program is still there.
                try
                {
                    // A line of the map ends with the mapped file's path, and the fields before it
                    // hold no slash. Cutting from the first slash of "... 08:01 123
                    // /tmp/rel/libcoreclr.so" therefore leaves the path, whose folder is /tmp/rel.
                    var line = File.ReadLines($"/proc/{p.Id}/maps").FirstOrDefault(l => l.EndsWith("/libcoreclr.so", StringComparison.Ordinal));
                    if (line != null) RuntimeFolder = Path.GetDirectoryName(line[line.IndexOf('/')..]);
                }
                catch (IOException) { }
            }
            // The icon is set after the first frame; look until it is there.
            if (Window == null || !Window.Contains("Icon (", StringComparison.Ordinal))
            {
                // The length limit has to cover the icon's pixels: 256 x 256 values take 524,288
                // bytes even at 8 bytes each.
                var (code, props) = Tool(env, "x11-utils", "xprop", "-len", "4000000", "-name", "Brawnfield", "WM_CLASS", "_NET_WM_ICON");
                // A result without an icon is kept too, so a window that never gets one fails on
                // the icon check and not as a missing window.
                if (code == 0 && props.Contains("WM_CLASS", StringComparison.Ordinal)) Window = props;
            }
        }
    }

    /// <summary>Runs a helper program to its end: its exit code and what it printed.</summary>
    private static (int ExitCode, string Output) Tool(IDictionary<string, string?> env, string package, string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"{name} is needed here (apt-get install {package}): {ex.Message}");
        }
        using (p)
        {
            // Both streams are read while the helper runs; otherwise a full pipe would block it
            // until the time limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // A helper still running after 10 s is killed and then waited for, because ExitCode
            // can't be read before the process has ended.
            if (!p.WaitForExit(TimeSpan.FromSeconds(10))) p.Kill();
            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
    }

    /// <summary>Runs the released program with an environment of its own (no .NET variables), watching it while it runs.</summary>
    private static ProgramRun Run(Action<Process, IDictionary<string, string?>> watch, IDictionary<string, string?> display, params string[] args)
    {
        // Starts from a copy of display, and the entries below win over the same names in it; null
        // means remove. Without these removals a developer's own .NET or data folder could reach
        // the program and hide a fault in the release.
        var env = new Dictionary<string, string?>(display)
        {
            ["DOTNET_ROOT"] = null,
            ["DOTNET_ROOT_X64"] = null,
            ["DOTNET_HOST_PATH"] = null,
            ["MSBuildExtensionsPath"] = null,
            ["MSBuildSDKsPath"] = null,
            ["BRAWNFIELD_DATA_DIR"] = null,
        };
        var psi = new ProcessStartInfo(ReleasedBuild.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        // The wait is both the poll interval and the end test, so a program that finishes within
        // 100 ms is never watched.
        while (!p.WaitForExit(100))
        {
            // Gets the same environment as the program, so xprop asks the X server the window is
            // on.
            watch(p, env);
            if (deadline.Elapsed > TimeSpan.FromSeconds(90))
            {
                // Child processes may hold the output pipes open; ending the whole tree lets the
                // two reads below complete.
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                throw new TimeoutException($"The released program did not finish within 90 s.\n{stdout.Result}\n{stderr.Result}");
            }
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
