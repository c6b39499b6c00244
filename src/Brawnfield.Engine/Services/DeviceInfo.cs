using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Brawnfield.Engine;

/// <summary>
/// Facts about the device the game adapts to: memory, internet reachability, platform. Engine options win,
/// then the environment (BRAWNFIELD_SYSTEM_MEMORY_MB, BRAWNFIELD_INTERNET = 0/1) for whole-program tests,
/// then the machine itself.
/// </summary>
public sealed class DeviceInfo
{
    internal const string MemoryVariable = "BRAWNFIELD_SYSTEM_MEMORY_MB";
    internal const string InternetVariable = "BRAWNFIELD_INTERNET";

    private readonly EngineOptions options;
    private readonly Func<string, string?> environment;
    private int memoryMB;

    internal DeviceInfo(EngineOptions options) : this(options, Environment.GetEnvironmentVariable) { }

    internal DeviceInfo(EngineOptions options, Func<string, string?> environment)
    {
        this.options = options;
        this.environment = environment;
    }

    /// <summary>Total memory of the device in megabytes.</summary>
    public int SystemMemoryMB
    {
        get
        {
            if (options.SystemMemoryMB is { } set) return set;
            // The machine's memory does not change during a run: look it up once.
            if (memoryMB == 0) memoryMB = ReadMemoryMB();
            return memoryMB;
        }
    }

    /// <summary>Whether a network connection is up (asked anew each time: it changes during play).</summary>
    public bool InternetReachable
    {
        get
        {
            if (options.InternetReachable is { } set) return set;
            switch (environment(InternetVariable)?.Trim())
            {
                case "1": return true;
                case "0": return false;
            }
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public string Platform =>
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" :
        OperatingSystem.IsLinux() ? "Linux" :
        RuntimeInformation.OSDescription;

    private int ReadMemoryMB()
    {
        if (int.TryParse(environment(MemoryVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var fromEnv) && fromEnv > 0)
            return fromEnv;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemTotalMB(File.ReadAllText("/proc/meminfo")) is { } mb) return mb;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return (int)Math.Clamp(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), 1, int.MaxValue);
    }

    /// <summary>MemTotal from /proc/meminfo text ("MemTotal:  16318480 kB") in megabytes; null if absent or unreadable.</summary>
    internal static int? ParseMemTotalMB(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line.Substring("MemTotal:".Length).Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) || kb <= 0)
                return null;
            // The kernel always reports kB; anything else is not the file we know.
            if (parts.Length > 1 && parts[1] != "kB") return null;
            return (int)Math.Clamp(kb / 1024, 1, int.MaxValue);
        }
        return null;
    }
}
