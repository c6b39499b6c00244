using System.ComponentModel;
using System.Diagnostics;

namespace Brawnfield.Engine;

/// <summary>
/// Opens a web link (the store page) with the system's handler. Only absolute http/https links, and never
/// through a shell: the link is one argument to the system's opener. A link that cannot be opened (no opener, or
/// the opener gives up, as xdg-open does without a browser) is reported to the caller's <c>failed</c> action on
/// the engine's main thread, so the game can show the player the address instead.
/// </summary>
public static class LinkOpener
{
    private static volatile string? lastOpened;

    // Per thread: each test drives its engine on a thread of its own, and must not catch another's links.
    [ThreadStatic] private static Func<string, bool>? handler;
    [ThreadStatic] private static string? opener;

    /// <summary>When set, links opened on this thread go here instead of to the system (tests, headless runs).</summary>
    public static Func<string, bool>? Handler { get => handler; set => handler = value; }

    /// <summary>The program that opens links on this thread; null: the platform's own (xdg-open, open, the shell on Windows).</summary>
    public static string? Opener { get => opener; set => opener = value; }

    /// <summary>The last link handed to the system or to <see cref="Handler"/> successfully.</summary>
    public static string? LastOpened => lastOpened;

    /// <summary>
    /// Opens <paramref name="url"/>; false when it could not even be handed over. <paramref name="failed"/> gets the
    /// checked link when it could not be opened, at once or (for the system's opener) when the opener gives up.
    /// </summary>
    public static bool Open(string? url, EngineLog log, Action<string>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!TryNormalise(url, out var link))
        {
            log.Warning($"Link '{url}' not opened: only absolute http and https links are allowed.");
            failed?.Invoke(url?.Trim() ?? "");
            return false;
        }

        var handler = Handler;
        if (handler != null)
        {
            bool ok;
            try { ok = handler(link); }
            catch (Exception ex)
            {
                log.Warning($"Link '{link}' not opened: the link handler threw {ex.GetType().Name}: {ex.Message}");
                failed?.Invoke(link);
                return false;
            }
            if (ok) lastOpened = link;
            else
            {
                log.Warning($"Link '{link}' not opened: the link handler refused it.");
                failed?.Invoke(link);
            }
            return ok;
        }

        var start = BuildStartInfo(link, Opener);
        if (start == null)
        {
            log.Warning($"Link '{link}' not opened: no link opener on this platform.");
            failed?.Invoke(link);
            return false;
        }
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            // The opener answers later: its failure comes back on the main thread of the engine that asked.
            var dispatcher = Engine.HasCurrent ? Engine.Current.Dispatcher : null;
            process.Exited += (_, _) =>
            {
                var code = SafeExitCode(process);
                // Lets the discarded output finish before the process is let go.
                process.WaitForExit();
                process.Dispose();
                if (code == 0) return;
                log.Warning($"Link '{link}' not opened: {start.FileName} gave up (exit code {code}).");
                if (failed == null) return;
                if (dispatcher != null) dispatcher.Post(() => failed(link));
                else failed(link);
            };
            process.Start();
            if (start.RedirectStandardOutput)
            {
                process.OutputDataReceived += static (_, _) => { };
                process.ErrorDataReceived += static (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
            }
            lastOpened = link;
            log.Info($"Opened link '{link}'.");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning($"Link '{link}' not opened: {start.FileName} could not be started ({ex.Message}).");
            failed?.Invoke(link);
            return false;
        }
    }

    private static int SafeExitCode(Process process)
    {
        try { return process.ExitCode; }
        catch (InvalidOperationException) { return -1; }
    }

    /// <summary>The link in its normalised, escaped form when it is an absolute http/https link with a host.</summary>
    internal static bool TryNormalise(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        link = uri.AbsoluteUri;
        return true;
    }

    /// <summary>How the system opener is started for a checked link; null where none is known.</summary>
    internal static ProcessStartInfo? BuildStartInfo(string link, string? program = null)
    {
        if (program != null)
        {
            var own = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            own.ArgumentList.Add(link);
            return own;
        }
        if (OperatingSystem.IsWindows())
            // Shell execution of an http(s) link is the system's URL handler, not a command shell.
            return new ProcessStartInfo(link) { UseShellExecute = true };

        string opener;
        if (OperatingSystem.IsMacOS()) opener = "open";
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) opener = "xdg-open";
        else return null;

        // The opener's own complaints are not the player's console: the game shows the address instead.
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(link);
        return start;
    }
}
