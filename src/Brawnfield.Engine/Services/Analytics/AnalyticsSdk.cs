using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Engine;

/// <summary>
/// The in-process stand-in for an analytics SDK: a dependency check that completes off the main thread, and
/// named events kept in a local table of the game's database (nothing is sent anywhere). Event names follow the
/// usual analytics rules: 1 to 40 letters, digits or underscores, starting with a letter; others are refused.
/// </summary>
public sealed class AnalyticsSdk : IDisposable
{
    public const int MaxNameLength = 40;
    private const string Table = "analytics_events";

    private readonly Engine engine;
    private readonly object gate = new();
    private readonly List<(double Due, TaskCompletionSource<DependencyStatus> Check, DependencyStatus Status)> checks = new();
    private readonly List<string> memory = new();
    private SqliteConnection? connection;
    private bool opened;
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
            var db = Connection();
            if (db == null)
            {
                memory.Add(name);
                return true;
            }
            try
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = $"INSERT INTO {Table} (name, logged_at) VALUES ($name, $at)";
                cmd.Parameters.AddWithValue("$name", name);
                cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                engine.Log.Error($"Analytics event '{name}' kept in memory only: {ex.Message}");
                memory.Add(name);
            }
            return true;
        }
    }

    /// <summary>Every event logged on this device, oldest first (those of earlier runs included).</summary>
    public List<string> Events()
    {
        lock (gate)
        {
            var names = new List<string>();
            var db = disposed ? null : Connection();
            if (db != null)
            {
                try
                {
                    using var cmd = db.CreateCommand();
                    cmd.CommandText = $"SELECT name FROM {Table} ORDER BY id";
                    using var reader = cmd.ExecuteReader();
                    while (reader.Read()) names.Add(reader.GetString(0));
                }
                catch (SqliteException ex)
                {
                    engine.Log.Error($"Analytics events could not be read: {ex.Message}");
                }
            }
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

    // A second connection to the game's own database file, opened after the engine has opened (and if need be
    // created) it, so the file is always ours before our table goes in.
    private SqliteConnection? Connection()
    {
        if (opened) return connection;
        opened = true;
        var database = engine.Database;
        if (!database.IsPersistent) return null;
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = database.Path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, logged_at TEXT NOT NULL)";
            cmd.ExecuteNonQuery();
            connection = conn;
        }
        catch (SqliteException ex)
        {
            engine.Log.Error($"Analytics table unavailable ({ex.Message}); this run keeps its events in memory only.");
            conn.Dispose();
        }
        return connection;
    }

    private static string Clip(string? name) => name == null ? "" : name.Length <= 60 ? name : name.Substring(0, 57) + "...";

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }
}
