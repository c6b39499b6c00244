using System.ComponentModel;
using System.Diagnostics;

namespace Brawnfield.Engine;

/// <summary>
/// Opens a web link (the store page) with the system's handler. Only absolute http/https links, and never
/// through a shell: the link is one argument to the system's opener.
/// </summary>
public static class LinkOpener
{
    private static volatile string? lastOpened;

    // Per thread: each test drives its engine on a thread of its own, and must not catch another's links.
    [ThreadStatic] private static Func<string, bool>? handler;

    /// <summary>When set, links opened on this thread go here instead of to the system (tests, headless runs).</summary>
    public static Func<string, bool>? Handler { get => handler; set => handler = value; }

    /// <summary>The last link handed to the system or to <see cref="Handler"/> successfully.</summary>
    public static string? LastOpened => lastOpened;

    public static bool Open(string? url, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!TryNormalise(url, out var link))
        {
            log.Warning($"Link '{url}' not opened: only absolute http and https links are allowed.");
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
                return false;
            }
            if (ok) lastOpened = link;
            else log.Warning($"Link '{link}' not opened: the link handler refused it.");
            return ok;
        }

        var start = BuildStartInfo(link);
        if (start == null)
        {
            log.Warning($"Link '{link}' not opened: no link opener on this platform.");
            return false;
        }
        try
        {
            using var process = Process.Start(start);
            lastOpened = link;
            log.Info($"Opened link '{link}'.");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning($"Link '{link}' not opened: {start.FileName} could not be started ({ex.Message}).");
            return false;
        }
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
    internal static ProcessStartInfo? BuildStartInfo(string link)
    {
        if (OperatingSystem.IsWindows())
            // Shell execution of an http(s) link is the system's URL handler, not a command shell.
            return new ProcessStartInfo(link) { UseShellExecute = true };

        string opener;
        if (OperatingSystem.IsMacOS()) opener = "open";
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) opener = "xdg-open";
        else return null;

        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(link);
        return start;
    }
}
