using System.Diagnostics;

namespace Brawnfield.Desktop.Tests;

/// <summary>A window test: skipped, with the reason, where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XServer.Unavailable is string reason) Skip = reason;
    }
}

/// <summary>
/// A private Xvfb for the window tests (on a display number nobody uses), or the desktop's own display when
/// Xvfb is not installed. Stopped when the tests end.
/// </summary>
public sealed class XServer : IDisposable
{
    private Process? xvfb;
    private string? display;

    /// <summary>Why no X server can be used here, or null.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            if (FindXvfb() != null) return null;
            if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            return "needs an X server: Xvfb is not installed and DISPLAY is not set (apt-get install xvfb)";
        }
    }

    /// <summary>Environment for the program: the display to draw on.</summary>
    public IDictionary<string, string?> Environment()
    {
        if (!OperatingSystem.IsLinux()) return new Dictionary<string, string?>();
        display ??= Start();
        return new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
    }

    private string Start()
    {
        var exe = FindXvfb();
        if (exe == null) return System.Environment.GetEnvironmentVariable("DISPLAY")!;
        var start = 90 + System.Environment.ProcessId % 400;
        for (var n = start; n < start + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    xvfb = p;
                    return $":{n}";
                }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb is installed but would not start on any display from :" + start);
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, "Xvfb");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}
