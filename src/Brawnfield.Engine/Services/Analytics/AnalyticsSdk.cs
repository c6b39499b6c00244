using System.Globalization;

namespace Brawnfield.Engine;

/// <summary>
/// The in-process stand-in for an analytics SDK: a dependency check that completes off the main thread, and
/// named events kept in a local table of the game's database (nothing is sent anywhere). Event names follow the
/// usual analytics rules: 1 to 40 letters, digits or underscores, starting with a letter; others are refused.
/// </summary>
public sealed class AnalyticsSdk : IDisposable
{
    public const int MaxNameLength = 40;

    private readonly Engine engine;
    private readonly object gate = new();
    private readonly List<(double Due, TaskCompletionSource<DependencyStatus> Check, DependencyStatus Status)> checks = new();
    private readonly List<string> memory = new();
    private bool disposed;

    internal AnalyticsSdk(Engine engine) => this.engine = engine;

    public AnalyticsOptions Options => engine.Options.Analytics;

    public int CheckCount { get; private set; }

    /// <summary>Checks (and would fix) what the SDK needs; the task completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seconds = Options.CheckSeconds;
        var due = float.IsNaN(seconds) ? double.PositiveInfinity : engine.Time.RealTimeAsDouble + Math.Max(0f, seconds);
        lock (gate)
        {
            CheckCount++;
            checks.Add((due, check, Options.DependencyStatus));
        }
        return check.Task;
    }

    /// <summary>Records an event without parameters; false (and a warning) when the name breaks the rules.</summary>
    public bool LogEvent(string name)
    {
        if (!IsValidName(name))
        {
            engine.Log.Warning($"Analytics event name '{Clip(name)}' refused: use 1 to {MaxNameLength} letters, digits or underscores, starting with a letter.");
            return false;
        }
        lock (gate)
        {
            if (disposed) return false;
            // Written through the game's own connection, so an event inside a player action joins its transaction.
            if (!engine.Database.AddAnalyticsEvent(name)) memory.Add(name);
            return true;
        }
    }

    /// <summary>Every event logged on this device, oldest first (those of earlier runs included).</summary>
    public List<string> Events()
    {
        lock (gate)
        {
            var names = disposed ? new List<string>() : engine.Database.ReadAnalyticsEvents();
            names.AddRange(memory);
            return names;
        }
    }

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>Once a frame: completes the checks that are due, off the main thread.</summary>
    internal void Step()
    {
        var now = engine.Time.RealTimeAsDouble;
        lock (gate)
        {
            for (var i = checks.Count - 1; i >= 0; i--)
            {
                if (checks[i].Due > now) continue;
                Complete(checks[i].Check, checks[i].Status);
                checks.RemoveAt(i);
            }
        }
    }

    private static void Complete(TaskCompletionSource<DependencyStatus> check, DependencyStatus status) =>
        ThreadPool.QueueUserWorkItem(_ => check.TrySetResult(status));

    private static string Clip(string? name) => name == null ? "" : name.Length <= 60 ? name : name.Substring(0, 57) + "...";

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
        }
    }
}
