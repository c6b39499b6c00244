namespace Brawnfield.Engine;

/// <summary>How an engine is set up: where the player's data lives, the random seed, and overrides for tests.</summary>
public sealed class EngineOptions
{
    /// <summary>The player's data folder (stores and log file). Null: <see cref="DataFolders.Default"/>.</summary>
    public string? DataDir { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    /// <summary>Also write log lines to the console.</summary>
    public bool LogToConsole { get; set; }
    /// <summary>Write the log file into the data folder.</summary>
    public bool LogToFile { get; set; } = true;
    /// <summary>A line the log starts with, before anything else is logged (which program and build wrote it).</summary>
    public string? FirstLogLine { get; set; }
    /// <summary>Stands in for the device's memory in megabytes (null: the real figure).</summary>
    public int? SystemMemoryMB { get; set; }
    /// <summary>Stands in for internet reachability (null: the real answer).</summary>
    public bool? InternetReachable { get; set; }
    /// <summary>Where sounds go; null plays nothing.</summary>
    public IAudioBackend? AudioBackend { get; set; }
    /// <summary>How the stand-in advertising SDK answers (delays, failures, threads, how a shown ad closes).</summary>
    public AdsOptions Ads { get; set; } = new();
    /// <summary>How the stand-in analytics SDK answers.</summary>
    public AnalyticsOptions Analytics { get; set; } = new();
}

public static class DataFolders
{
    /// <summary>BRAWNFIELD_DATA_DIR if set, else the per-user data folder of the platform.</summary>
    public static string Default
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("BRAWNFIELD_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return env;
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "brawnfield-user");
            return Path.Combine(baseDir, "Brawnfield");
        }
    }
}
