using Microsoft.Data.Sqlite;

namespace Brawnfield.Engine;

/// <summary>
/// The one SQLite file that holds the preference store and the save store. Every write commits on its own
/// (or inside <see cref="Batch"/>); WAL with synchronous FULL means a kill keeps every committed value and
/// never leaves a half-written one. A file that is not a healthy database of ours is moved aside, never
/// overwritten, and a fresh one is started. Failures during play are logged and the game goes on.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    // "BFLD" in the file header tells our database from any other program's.
    internal const int ApplicationId = 0x42464C44;
    internal const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly (string Table, string[] Columns)[] ExpectedTables =
    {
        ("prefs", new[] { "key", "value" }),
        ("saves", new[] { "key", "json", "written_at" }),
    };

    private readonly object gate = new();
    private readonly EngineLog log;
    private SqliteConnection? connection;
    private SqliteTransaction? batch;
    private bool batchFailed;
    private bool disposed;
    private readonly int busySeconds;

    public GameDatabase(string path, EngineLog log) : this(path, log, 5) { }

    /// <summary><paramref name="busySeconds"/>: how long a statement waits for another process's lock.</summary>
    internal GameDatabase(string path, EngineLog log, int busySeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.busySeconds = busySeconds;
        Path = System.IO.Path.GetFullPath(path);
        Open();
    }

    public string Path { get; }

    /// <summary>False when no file could be used and the stores live in memory for this run only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where an unreadable file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Statements run so far; lets tests see that cached reads stay off the database.</summary>
    internal int CommandsRun { get; private set; }

    /// <summary>Raised after a batch was rolled back, so caches can reload what is really stored.</summary>
    internal event Action? RolledBack;

    /// <summary>Raised just before a value is written: the store ("prefs" or "saves"), the key and the value as text.</summary>
    public event Action<string, string, string>? Writing;

    /// <summary>
    /// Raised when a transaction ends: true once every write announced by <see cref="Writing"/> since the last
    /// end is committed to disk, false when they were rolled back or failed.
    /// </summary>
    public event Action<bool>? TransactionEnded;

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: every write inside it lands, or none does.
    /// Nested batches join the outer one. An exception from <paramref name="writes"/> rolls back and propagates.
    /// </summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (gate)
        {
            if (batch != null || connection == null)
            {
                writes();
                return;
            }

            try
            {
                batch = connection.BeginTransaction();
                batchFailed = false;
            }
            catch (SqliteException ex)
            {
                batch = null;
                log.Error($"Database batch could not start: {ex.Message}");
                return;
            }

            var committed = false;
            try
            {
                writes();
                if (!batchFailed)
                {
                    batch.Commit();
                    committed = true;
                    TransactionEnded?.Invoke(true);
                }
                else
                {
                    log.Error("Database batch rolled back: one of its writes failed.");
                }
            }
            catch (SqliteException ex)
            {
                log.Error($"Database batch rolled back: {ex.Message}");
            }
            finally
            {
                if (!committed) TryRollback();
                batch.Dispose();
                batch = null;
                if (!committed)
                {
                    RolledBack?.Invoke();
                    TransactionEnded?.Invoke(false);
                }
            }
        }
    }

    private void TryRollback()
    {
        try { batch?.Rollback(); }
        catch (SqliteException ex) { log.Error($"Database rollback failed: {ex.Message}"); }
        catch (InvalidOperationException) { }
    }

    // ---- operations the stores use ----

    internal Dictionary<string, int> ReadAllPrefs()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        Run("read preferences", cmd =>
        {
            cmd.CommandText = "SELECT key, value FROM prefs";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                // A table written by someone else may hold rows our schema forbids.
                if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
                {
                    log.Warning("A preference without a name was found; ignored.");
                    continue;
                }
                var key = reader.GetString(0);
                if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long) || reader.GetInt64(1) is < int.MinValue or > int.MaxValue)
                {
                    log.Warning($"Preference '{key}' does not hold a 32-bit integer; ignored.");
                    continue;
                }
                result[key] = (int)reader.GetInt64(1);
            }
            return true;
        }, false);
        return result;
    }

    // The value is only put into words when someone listens, so a write allocates no more than before.
    internal bool WritePref(string key, int value) => Write("prefs", key, Writing == null ? "" : value.ToString(System.Globalization.CultureInfo.InvariantCulture), "write preference '" + key + "'", cmd =>
    {
        cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
    });

    internal bool DeletePref(string key) => Write("prefs", key, "", "delete preference '" + key + "'", cmd =>
    {
        cmd.CommandText = "DELETE FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
    });

    internal bool DeleteAllPrefs() => Write("prefs", "*", "", "delete all preferences", cmd => cmd.CommandText = "DELETE FROM prefs");

    internal List<string> ReadSaveKeys()
    {
        var keys = new List<string>();
        Run("read save keys", cmd =>
        {
            cmd.CommandText = "SELECT key FROM saves";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0) && reader.GetFieldType(0) == typeof(string)) keys.Add(reader.GetString(0));
                else log.Warning("A save without a key was found; ignored.");
            }
            return true;
        }, false);
        return keys;
    }

    internal string? ReadSave(string key) => Run("read save '" + key + "'", cmd =>
    {
        cmd.CommandText = "SELECT json FROM saves WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string;
    }, null);

    internal bool WriteSave(string key, string json) => Write("saves", key, json, "write save '" + key + "'", cmd =>
    {
        cmd.CommandText = "INSERT INTO saves (key, json, written_at) VALUES ($key, $json, $at) " +
                          "ON CONFLICT(key) DO UPDATE SET json = excluded.json, written_at = excluded.written_at";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$json", json);
        cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O"));
    });

    internal bool DeleteAllSaves() => Write("saves", "*", "", "delete all saves", cmd => cmd.CommandText = "DELETE FROM saves");

    /// <summary>The journal mode and synchronous level in force on our connection.</summary>
    internal (string JournalMode, long Synchronous) ReadDurability()
    {
        var mode = Run("read journal mode", cmd => { cmd.CommandText = "PRAGMA journal_mode"; return cmd.ExecuteScalar() as string; }, null) ?? "";
        var sync = Run("read synchronous", cmd => { cmd.CommandText = "PRAGMA synchronous"; return (long)cmd.ExecuteScalar()!; }, -1L);
        return (mode, sync);
    }

    private bool Write(string store, string key, string value, string what, Action<SqliteCommand> prepare)
    {
        lock (gate)
        {
            Writing?.Invoke(store, key, value);
            var ok = Run(what, cmd =>
            {
                prepare(cmd);
                cmd.ExecuteNonQuery();
                return true;
            }, false);
            if (!ok && batch != null) batchFailed = true;
            // Outside a batch each write is its own transaction.
            if (batch == null) TransactionEnded?.Invoke(ok);
            return ok;
        }
    }

    private T Run<T>(string what, Func<SqliteCommand, T> body, T fallback)
    {
        lock (gate)
        {
            if (connection == null)
            {
                log.Error($"Database could not {what}: it is closed.");
                return fallback;
            }
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = batch;
                CommandsRun++;
                return body(cmd);
            }
            catch (SqliteException ex)
            {
                log.Error($"Database could not {what}: {ex.Message}");
                return fallback;
            }
        }
    }

    // ---- opening and checking ----

    private void Open()
    {
        string? problem;
        bool fileIsBad;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            problem = TryOpenFile(out fileIsBad);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OpenInMemory($"its folder cannot be created ({ex.Message})");
            return;
        }
        if (problem == null) return;
        if (!fileIsBad)
        {
            // Locked, unreadable by permissions, disk full...: the file may be fine, so it is left alone.
            OpenInMemory($"it cannot be opened ({problem})");
            return;
        }

        var aside = MoveAside(out var moveProblem);
        if (aside == null)
        {
            OpenInMemory($"it could not be read ({problem}) and could not be moved aside ({moveProblem})");
            return;
        }
        MovedAsidePath = aside;
        log.Error($"Database '{Path}' could not be read ({problem}); moved it aside to '{aside}' and started a fresh one.");

        var second = TryOpenFile(out _);
        if (second != null) OpenInMemory($"a fresh one could not be started ({second})");
    }

    /// <summary>
    /// Opens and checks the file; null when it is ready, else why it cannot be used (nothing left open).
    /// <paramref name="fileIsBad"/> tells a broken or foreign file from one that merely cannot be opened now.
    /// </summary>
    private string? TryOpenFile(out bool fileIsBad)
    {
        fileIsBad = true;
        // Look first without writing: a read-write open lets SQLite fold in or drop the -wal of a bad file
        // before it could be moved aside with it.
        if (File.Exists(Path) && new FileInfo(Path).Length > 0)
        {
            var problem = CheckReadOnly();
            if (problem != null) return problem;
        }

        var conn = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate, busySeconds));
        try
        {
            conn.Open();
            var problem = Check(conn, out var empty);
            if (problem != null)
            {
                conn.Dispose();
                return problem;
            }

            var mode = Scalar(conn, "PRAGMA journal_mode=WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warning($"Database '{Path}' runs in journal mode '{mode}' instead of WAL.");
            Exec(conn, "PRAGMA synchronous=FULL");
            if (empty) CreateSchema(conn);

            connection = conn;
            IsPersistent = true;
            return null;
        }
        catch (SqliteException ex)
        {
            conn.Dispose();
            fileIsBad = IsBrokenFile(ex);
            return ex.Message;
        }
    }

    private static bool IsBrokenFile(SqliteException ex) => ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private string? CheckReadOnly()
    {
        // A short wait: if another process holds the file, the read-write open below waits the full time.
        using var conn = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly, 1));
        try
        {
            conn.Open();
            return Check(conn, out _);
        }
        catch (SqliteException ex) when (IsBrokenFile(ex))
        {
            return ex.Message;
        }
        catch (SqliteException)
        {
            // Cannot look read-only (locks, permissions): the read-write open decides.
            return null;
        }
    }

    private string ConnectionString(SqliteOpenMode mode, int timeoutSeconds) => new SqliteConnectionStringBuilder
    {
        DataSource = Path,
        Mode = mode,
        // No pooling: Dispose must really close the file, so a moved-aside or reopened file is clean.
        Pooling = false,
        DefaultTimeout = timeoutSeconds,
    }.ToString();

    private static string? Check(SqliteConnection conn, out bool empty)
    {
        var appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"));
        var version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version"));
        var objects = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_master"));
        empty = objects == 0 && appId == 0;
        if (empty) return null;

        if (appId != ApplicationId) return $"not a Brawnfield database: application id {appId}";
        if (version != SchemaVersion) return $"schema version {version}, expected {SchemaVersion}";

        var check = Scalar(conn, "PRAGMA quick_check") as string;
        if (check != "ok") return $"integrity check failed: {check}";

        foreach (var (table, columns) in ExpectedTables)
        {
            var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM pragma_table_info($table)";
                cmd.Parameters.AddWithValue("$table", table);
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) found.Add(reader.GetString(0));
            }
            if (found.Count == 0) return $"table '{table}' is missing";
            foreach (var column in columns)
                if (!found.Contains(column)) return $"table '{table}' lacks column '{column}'";
        }
        return null;
    }

    private static void CreateSchema(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction();
        foreach (var sql in new[]
                 {
                     "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)",
                     "CREATE TABLE saves (key TEXT PRIMARY KEY NOT NULL, json TEXT NOT NULL, written_at TEXT NOT NULL)",
                     $"PRAGMA application_id = {ApplicationId}",
                     $"PRAGMA user_version = {SchemaVersion}",
                 })
        {
            using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Renames the file and its -wal/-shm companions to brawnfield.db.bad-stamp[-n]; null if that failed.</summary>
    private string? MoveAside(out string? problem)
    {
        problem = null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{Path}.bad-{stamp}";
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{Path}.bad-{stamp}-{n}";
        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private void OpenInMemory(string reason)
    {
        log.Error($"Database '{Path}' is unavailable ({reason}); this run keeps preferences and saves in memory only.");
        var conn = new SqliteConnection("Data Source=:memory:");
        conn.Open();
        CreateSchema(conn);
        connection = conn;
        IsPersistent = false;
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            connection?.Dispose();
            connection = null;
        }
    }
}
