using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Engine;

/// <summary>
/// The one SQLite file that holds the preference store and the save store. The stores keep the game's state
/// in memory and write every change through here at once: one transaction per player action
/// (<see cref="Begin"/>), each lone write a transaction of its own. WAL with synchronous FULL means a kill
/// keeps every committed transaction and never leaves half of one.
/// <para>
/// When the file cannot take a write (full disk, read-only or vanished folder, another program's lock) the
/// game plays on from memory and <see cref="NotSavingReason"/> says why; each later action, and
/// <see cref="Retry"/>, tries again, and the first write that lands writes the stores' whole state. A readable
/// file in a folder that cannot be written is still loaded. A file that is not a healthy database of ours is
/// moved aside, never overwritten, and the newest good backup (<see cref="BackUp"/>) takes its place.
/// </para>
/// </summary>
public sealed class GameDatabase : IDisposable
{
    // "BFLD" in the file header tells our database from any other program's.
    internal const int ApplicationId = 0x42464C44;
    internal const int SchemaVersion = 2;
    public const int BackupsKept = 3;
    public const string BackupFolderName = "backups";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;
    // A write that meets another program's lock gives up quickly rather than freezing the frame.
    private const int PlayBusyMilliseconds = 100;
    private const string BackupPrefix = "brawnfield-";
    private const string BackupStamp = "yyyyMMdd-HHmmss-fff";

    private static readonly (string Table, string[] Columns)[] ExpectedTables =
    {
        ("prefs", new[] { "key", "value" }),
        ("saves", new[] { "key", "json", "written_at" }),
    };

    private static readonly string[] AddedTables =
    {
        "CREATE TABLE IF NOT EXISTS quarantine (id INTEGER PRIMARY KEY AUTOINCREMENT, store TEXT NOT NULL, key TEXT, value, reason TEXT NOT NULL, moved_at TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, logged_at TEXT NOT NULL)",
    };

    private readonly object gate = new();
    private readonly EngineLog log;
    private readonly int busySeconds;
    private readonly DataFolderLock? folderLock;
    private readonly List<QuarantinedValue> quarantine = new();
    private SqliteConnection? connection;
    // The connection only reads: the folder or file could not be written when the game started.
    private bool readOnly;
    // The file exists but could not be read at all: whatever this run does must never be written over it.
    private bool detached;
    // The stores hold changes the file does not have.
    private bool dirty;
    private bool disposed;
    private PreferenceStore? prefsSource;
    private SaveStore? savesSource;

    // The transaction in progress (one at a time, on the thread that holds the gate).
    // An open transaction on the connection, begun and ended through SQLite itself (see Native).
    private bool tx;
    private int depth;
    private string txName = "";
    private bool txFailed, txAbandoned, txWrote;

    public GameDatabase(string path, EngineLog log) : this(path, log, 5, null) { }

    /// <summary><paramref name="busySeconds"/>: how long opening waits for another process's lock.</summary>
    internal GameDatabase(string path, EngineLog log, int busySeconds, DataFolderLock? folderLock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.busySeconds = busySeconds;
        this.folderLock = folderLock;
        Path = System.IO.Path.GetFullPath(path);
        Folder = System.IO.Path.GetDirectoryName(Path)!;
        Open();
    }

    public string Path { get; }

    /// <summary>The folder the database, its backups and its lock live in.</summary>
    public string Folder { get; }

    /// <summary>True while every change reaches the file.</summary>
    public bool IsSaving => connection != null && !readOnly && !dirty && !detached;

    /// <summary>Same as <see cref="IsSaving"/>: the stores are backed by the file right now.</summary>
    public bool IsPersistent => IsSaving;

    /// <summary>Why progress is not being saved, in words for the player; null while it is.</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>Raised (on the thread that wrote) when <see cref="IsSaving"/> or the reason changes.</summary>
    public event Action? SavingChanged;

    /// <summary>Where an unreadable file was moved at open, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The backup that replaced an unreadable file at open, and when that backup was made.</summary>
    public (string Path, DateTime MadeAt)? Restored { get; private set; }

    /// <summary>Statements run so far; lets tests see that cached reads stay off the database.</summary>
    internal int CommandsRun { get; private set; }

    /// <summary>Raised after an action was abandoned (an exception in it), so caches can reload what is really stored.</summary>
    internal event Action? RolledBack;

    /// <summary>Raised just before a value is written: the store ("prefs" or "saves"), the key and the value as text.</summary>
    public event Action<string, string, string>? Writing;

    /// <summary>Raised when a transaction begins, with its name (an action's, or "prefs KEY" for a lone write).</summary>
    public event Action<string>? TransactionBegun;

    /// <summary>Raised just before a transaction that wrote something is committed, with its name.</summary>
    public event Action<string>? Committing;

    /// <summary>Raised as soon as that commit is on disk, before anything else happens, with its name.</summary>
    public event Action<string>? Committed;

    /// <summary>
    /// Raised when a transaction that wrote ends: true once its writes are committed to disk, false when they
    /// were rolled back or could not be written.
    /// </summary>
    public event Action<bool>? TransactionEnded;

    /// <summary>Test hook: a fault that every statement meets until it is cleared.</summary>
    internal SqliteException? InjectedFault { get; set; }

    /// <summary>
    /// Test hook: every statement commits on its own, as if actions had no transaction, so the crash tests can
    /// show that they catch the torn actions this would cause.
    /// </summary>
    internal bool SplitActions { get; set; }

    // ---- transactions ----

    /// <summary>
    /// Opens a transaction named after a player action: every write until <see cref="StoreTransaction.Commit"/>
    /// lands together, or none does. Nested transactions join the outer one. Disposing without committing (an
    /// exception in the action) rolls back and reloads the stores from the file.
    /// </summary>
    public StoreTransaction Begin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Monitor.Enter(gate);
        if (depth++ == 0)
        {
            txName = name;
            txFailed = txAbandoned = txWrote = false;
            TransactionBegun?.Invoke(name);
        }
        return new StoreTransaction(this, depth);
    }

    /// <summary>Runs <paramref name="writes"/> as one transaction; an exception rolls back and propagates.</summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        using var t = Begin("batch");
        writes();
        t.Commit();
    }

    internal void End(int level, bool committed)
    {
        try
        {
            if (!committed) txAbandoned = true;
            if (level != depth) throw new InvalidOperationException("Store transactions must end in the order they began.");
            if (depth > 1) return;
            Finish();
        }
        finally
        {
            depth--;
            Monitor.Exit(gate);
        }
    }

    private void Finish()
    {
        var wrote = txWrote;
        bool landed;
        if (!tx)
        {
            // Split for a test: every statement already committed on its own.
            landed = SplitActions && !txFailed && !txAbandoned;
        }
        else if (txAbandoned || txFailed)
        {
            RollbackOpen();
            landed = false;
            if (txAbandoned && !txFailed) log.Warning($"Store transaction '{txName}' was abandoned; none of its writes were kept.");
        }
        else
        {
            landed = CommitOpen();
        }
        if (txAbandoned && !dirty && wrote) RolledBack?.Invoke();
        if (wrote) TransactionEnded?.Invoke(landed);
        // Something earlier could not be written: this action is the next save, so it writes everything.
        // (Not when this very action just met the problem: the notice shows first, Retry tries again later.)
        if (dirty && wrote && !txAbandoned && !txFailed) TryWriteWholeState();
    }

    private bool CommitOpen()
    {
        try
        {
            Committing?.Invoke(txName);
            Fault();
            Native(connection!, "COMMIT");
            tx = false;
        }
        catch (SqliteException ex)
        {
            txFailed = true;
            RollbackOpen();
            Fail(ex, "commit " + txName);
            return false;
        }
        if (StillOnDisk())
        {
            Committed?.Invoke(txName);
            return true;
        }
        txFailed = true;
        return false;
    }

    private void RollbackOpen()
    {
        if (tx && connection != null)
        {
            try { Native(connection, "ROLLBACK"); }
            catch (SqliteException) { }
        }
        tx = false;
    }

    /// <summary>
    /// Runs a statement straight through SQLite, waiting for another program's lock no longer than the
    /// connection's short busy timeout (the library's own statements would retry for whole seconds). Our
    /// transactions begin IMMEDIATE this way: a lock is met at once, not halfway through an action.
    /// </summary>
    private static void Native(SqliteConnection conn, string sql)
    {
        var rc = SQLitePCL.raw.sqlite3_exec(conn.Handle, sql);
        SqliteException.ThrowExceptionForRC(rc, conn.Handle);
    }

    // A folder deleted under the game leaves the open file writable but gone: what was just written went nowhere.
    private bool StillOnDisk()
    {
        if (File.Exists(Path)) return true;
        CloseConnection();
        MarkNotSaving(Directory.Exists(Folder) ? $"the save file '{Path}' was deleted" : $"the data folder '{Folder}' was deleted");
        return false;
    }

    // ---- operations the stores use ----

    internal void UsePrefs(PreferenceStore store) => prefsSource = store;

    internal void UseSaves(SaveStore store) => savesSource = store;

    /// <summary>Every preference; rows our schema forbids (a foreign or damaged writer) are moved to quarantine, one warning each.</summary>
    internal Dictionary<string, int> ReadAllPrefs()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var refused = new List<(long RowId, string? Key, object? Value, string Why)>();
        Run("read preferences", cmd =>
        {
            cmd.CommandText = "SELECT rowid, key, value FROM prefs";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
                var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
                if (key == null) refused.Add((reader.GetInt64(0), null, value, "has no name"));
                else if (value is not long number) refused.Add((reader.GetInt64(0), key, value, $"holds {Describe(value)}, not a whole number"));
                else if (number is < int.MinValue or > int.MaxValue) refused.Add((reader.GetInt64(0), key, value, $"holds {number}, beyond a 32-bit whole number"));
                else result[key] = (int)number;
            }
            return true;
        }, false);
        MoveAside("prefs", refused);
        return result;
    }

    /// <summary>Every save as its text; rows that hold no text are moved to quarantine, one warning each.</summary>
    internal Dictionary<string, string> ReadAllSaves()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var refused = new List<(long RowId, string? Key, object? Value, string Why)>();
        Run("read saves", cmd =>
        {
            cmd.CommandText = "SELECT rowid, key, json FROM saves";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
                var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
                if (key == null) refused.Add((reader.GetInt64(0), null, value, "has no key"));
                else if (value is not string text) refused.Add((reader.GetInt64(0), key, value, $"holds {Describe(value)}, not text"));
                else result[key] = text;
            }
            return true;
        }, false);
        MoveAside("saves", refused);
        return result;
    }

    private void MoveAside(string table, List<(long RowId, string? Key, object? Value, string Why)> refused)
    {
        if (refused.Count == 0) return;
        using var t = Begin("quarantine " + table);
        foreach (var (rowId, key, value, why) in refused)
        {
            var name = key == null ? $"A row of the {table} table" : table == "prefs" ? $"Preference '{key}'" : $"Save '{key}'";
            log.Warning($"{name} {why}; moved it to the quarantine table.");
            AddToQuarantine(table, key, value, why);
            Execute("remove a refused row", cmd =>
            {
                cmd.CommandText = $"DELETE FROM {table} WHERE rowid = $id";
                cmd.Parameters.AddWithValue("$id", rowId);
            });
        }
        t.Commit();
    }

    private static string Describe(object? value) => value switch
    {
        null => "nothing",
        string s => $"text ('{(s.Length <= 40 ? s : s[..37] + "...")}')",
        double d => $"a fraction ({d.ToString(CultureInfo.InvariantCulture)})",
        byte[] b => $"{b.Length} bytes",
        _ => value.ToString() ?? "?",
    };

    // The value is only put into words when someone listens, so a write allocates no more than before.
    internal bool WritePref(string key, int value) => Write("prefs", key, Writing == null ? "" : value.ToString(CultureInfo.InvariantCulture), "write preference '" + key + "'", cmd =>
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

    internal bool WriteSave(string key, string json) => Write("saves", key, json, "write save '" + key + "'", cmd =>
    {
        cmd.CommandText = "INSERT INTO saves (key, json, written_at) VALUES ($key, $json, $at) " +
                          "ON CONFLICT(key) DO UPDATE SET json = excluded.json, written_at = excluded.written_at";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$json", json);
        cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
    });

    internal bool DeleteAllSaves() => Write("saves", "*", "", "delete all saves", cmd => cmd.CommandText = "DELETE FROM saves");

    // ---- quarantine ----

    /// <summary>Everything moved aside so far, this run's and earlier runs', oldest first.</summary>
    public IReadOnlyList<QuarantinedValue> Quarantined
    {
        get { lock (gate) return quarantine.ToList(); }
    }

    /// <summary>True when a value once stored under <paramref name="key"/> was refused and moved aside.</summary>
    public bool IsQuarantined(string store, string key)
    {
        lock (gate)
        {
            foreach (var q in quarantine)
                if (q.Store == store && q.Key == key) return true;
            return false;
        }
    }

    /// <summary>
    /// Keeps a value the game could not use, with why, in the quarantine table: never overwritten, and the same
    /// value under the same key is kept once. False when it was already there.
    /// </summary>
    public bool Quarantine(string store, string? key, object? value, string reason)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(reason);
        using var t = Begin("quarantine " + store + " " + key);
        var added = AddToQuarantine(store, key, value, reason);
        t.Commit();
        return added;
    }

    private bool AddToQuarantine(string store, string? key, object? value, string reason)
    {
        foreach (var q in quarantine)
            if (q.Store == store && q.Key == key && SameValue(q.Value, value)) return false;
        var entry = new QuarantinedValue(store, key, value, reason, DateTime.UtcNow);
        quarantine.Add(entry);
        entry.Written = Execute("keep a refused value", cmd => InsertQuarantine(cmd, entry));
        return true;
    }

    private static void InsertQuarantine(SqliteCommand cmd, QuarantinedValue q)
    {
        cmd.CommandText = "INSERT INTO quarantine (store, key, value, reason, moved_at) VALUES ($store, $key, $value, $reason, $at)";
        cmd.Parameters.AddWithValue("$store", q.Store);
        cmd.Parameters.AddWithValue("$key", (object?)q.Key ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$value", q.Value ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$reason", q.Reason);
        cmd.Parameters.AddWithValue("$at", q.MovedAt.ToString("O", CultureInfo.InvariantCulture));
    }

    private static bool SameValue(object? a, object? b) =>
        a is byte[] x && b is byte[] y ? x.AsSpan().SequenceEqual(y) : Equals(a, b);

    // The file's rows, then whatever this run moved aside that the file does not hold yet.
    private void ReadQuarantine(SqliteConnection conn)
    {
        var mine = quarantine.ToList();
        quarantine.Clear();
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT store, key, value, reason, moved_at FROM quarantine ORDER BY id";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var at = DateTime.TryParse(reader.IsDBNull(4) ? "" : reader.GetValue(4) as string, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) ? when : DateTime.MinValue;
                quarantine.Add(new QuarantinedValue(reader.GetValue(0) as string ?? "", reader.IsDBNull(1) ? null : reader.GetValue(1) as string,
                    reader.IsDBNull(2) ? null : reader.GetValue(2), reader.GetValue(3) as string ?? "", at) { Written = true });
            }
        }
        catch (SqliteException)
        {
            // A read-only look at a file from before the quarantine table: nothing was moved aside yet.
        }
        foreach (var q in mine)
        {
            if (quarantine.Any(f => f.Store == q.Store && f.Key == q.Key && SameValue(f.Value, q.Value))) continue;
            q.Written = false;
            quarantine.Add(q);
        }
    }

    // ---- analytics events (kept in the same file, written through the same connection) ----

    internal bool AddAnalyticsEvent(string name)
    {
        lock (gate)
        {
            if (!IsSaving) return false;
            return Run("log an analytics event", cmd =>
            {
                cmd.CommandText = "INSERT INTO analytics_events (name, logged_at) VALUES ($name, $at)";
                cmd.Parameters.AddWithValue("$name", name);
                cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                cmd.ExecuteNonQuery();
                return true;
            }, false);
        }
    }

    internal List<string> ReadAnalyticsEvents()
    {
        var names = new List<string>();
        lock (gate)
        {
            if (connection == null) return names;
            try
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT name FROM analytics_events ORDER BY id";
                using var reader = cmd.ExecuteReader();
                while (reader.Read()) names.Add(reader.GetValue(0) as string ?? "");
            }
            catch (SqliteException) { }
        }
        return names;
    }

    /// <summary>The journal mode and synchronous level in force on our connection.</summary>
    internal (string JournalMode, long Synchronous) ReadDurability()
    {
        var mode = Run("read journal mode", cmd => { cmd.CommandText = "PRAGMA journal_mode"; return cmd.ExecuteScalar() as string; }, null) ?? "";
        var sync = Run("read synchronous", cmd => { cmd.CommandText = "PRAGMA synchronous"; return (long)cmd.ExecuteScalar()!; }, -1L);
        return (mode, sync);
    }

    private bool Write(string store, string key, string value, string what, Action<SqliteCommand> prepare)
    {
        using var t = Begin(store + " " + key);
        Writing?.Invoke(store, key, value);
        var ok = Execute(what, prepare);
        t.Commit();
        return ok;
    }

    // One statement of the open transaction; while the file cannot be written the change stays in the stores.
    private bool Execute(string what, Action<SqliteCommand> prepare)
    {
        txWrote = true;
        if (!IsSaving)
        {
            dirty = true;
            return false;
        }
        try
        {
            Fault();
            if (!tx)
            {
                Native(connection!, "BEGIN IMMEDIATE");
                tx = true;
            }
            using var cmd = connection!.CreateCommand();
            CommandsRun++;
            prepare(cmd);
            cmd.ExecuteNonQuery();
            if (SplitActions) CommitOpen();
            return true;
        }
        catch (SqliteException ex)
        {
            txFailed = true;
            Fail(ex, what);
            return false;
        }
    }

    private T Run<T>(string what, Func<SqliteCommand, T> body, T fallback)
    {
        lock (gate)
        {
            if (connection == null) return fallback;
            try
            {
                using var cmd = connection.CreateCommand();
                CommandsRun++;
                return body(cmd);
            }
            catch (SqliteException ex)
            {
                log.Warning($"Database could not {what}: {ex.Message}");
                return fallback;
            }
        }
    }

    private void Fault()
    {
        if (InjectedFault != null) throw InjectedFault;
    }

    // ---- not saving, and saving again ----

    private void Fail(SqliteException ex, string what)
    {
        dirty = true;
        var reason = Reason(ex);
        if (reason != NotSavingReason) log.Warning($"Progress is not being saved: {reason} ({what}: {ex.Message}).");
        MarkNotSaving(reason, logged: true);
    }

    private void MarkNotSaving(string reason, bool logged = false)
    {
        dirty = true;
        if (reason == NotSavingReason) return;
        if (!logged) log.Warning($"Progress is not being saved: {reason}.");
        NotSavingReason = reason;
        SavingChanged?.Invoke();
    }

    // In the player's words: what stops the file from taking the write.
    private string Reason(SqliteException ex)
    {
        if (ex.SqliteErrorCode == SqliteFull) return "the disk is full";
        if (ex.SqliteErrorCode is SqliteBusy or SqliteLocked) return $"the save file '{Path}' is locked by another program";
        return FolderProblem() ?? (ex.SqliteErrorCode == SqliteReadOnly ? $"the save file '{Path}' is read-only" : $"the save file '{Path}' cannot be written ({ex.Message})");
    }

    // Looks at the folder itself; null when it seems fine. Writes (and removes) a small probe file to find out.
    private string? FolderProblem()
    {
        if (File.Exists(Folder)) return $"the data folder '{Folder}' is a file";
        if (!Directory.Exists(Folder)) return $"the data folder '{Folder}' is missing";
        var probe = System.IO.Path.Combine(Folder, ".brawnfield-write-test");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (IOException ex) when (ex.HResult == 28 || ex.Message.Contains("space", StringComparison.OrdinalIgnoreCase))
        {
            return "the disk is full";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{Folder}' is read-only";
        }
        if (File.Exists(Path) && new FileInfo(Path).IsReadOnly) return $"the save file '{Path}' is read-only";
        return null;
    }

    /// <summary>
    /// While progress is not being saved: tries to write the stores' whole state to the file now. True when it
    /// landed (or nothing was waiting).
    /// </summary>
    public bool Retry()
    {
        lock (gate)
        {
            if (depth > 0 || disposed) return false;
            return !dirty && !readOnly && connection != null || TryWriteWholeState();
        }
    }

    private bool TryWriteWholeState()
    {
        if (detached || disposed) return false;
        if (folderLock != null && folderLock.TryTake() != LockAnswer.Held)
        {
            MarkNotSaving(Directory.Exists(Folder) && folderLock.TryTake() == LockAnswer.InUse
                ? $"another copy of Brawnfield is using the data folder '{Folder}'"
                : FolderProblem() ?? $"the data folder '{Folder}' cannot be locked");
            return false;
        }
        if (connection == null || readOnly)
        {
            // The read-only look stays until a writable one is had: the stores may still need to read from it.
            var reading = connection;
            connection = null;
            var problem = OpenForWriting();
            if (problem != null)
            {
                connection = reading;
                MarkNotSaving(problem);
                return false;
            }
            reading?.Dispose();
        }
        try
        {
            Fault();
            Native(connection!, "BEGIN IMMEDIATE");
            tx = true;
            // The tables too: whatever broke the file's writes may have taken them.
            foreach (var sql in new[]
                     {
                         "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)",
                         "CREATE TABLE IF NOT EXISTS saves (key TEXT PRIMARY KEY NOT NULL, json TEXT NOT NULL, written_at TEXT NOT NULL)",
                         "DELETE FROM prefs", "DELETE FROM saves",
                     }.Concat(AddedTables))
                Exec(connection!, sql);
            if (prefsSource != null)
                foreach (var (key, value) in prefsSource.Snapshot())
                    Exec(connection!, null, cmd =>
                    {
                        cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value)";
                        cmd.Parameters.AddWithValue("$key", key);
                        cmd.Parameters.AddWithValue("$value", value);
                    });
            if (savesSource != null)
                foreach (var (key, json) in savesSource.Snapshot())
                    Exec(connection!, null, cmd =>
                    {
                        cmd.CommandText = "INSERT INTO saves (key, json, written_at) VALUES ($key, $json, $at)";
                        cmd.Parameters.AddWithValue("$key", key);
                        cmd.Parameters.AddWithValue("$json", json);
                        cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                    });
            foreach (var q in quarantine)
                if (!q.Written) Exec(connection!, null, cmd => InsertQuarantine(cmd, q));
            Committing?.Invoke("write everything");
            Native(connection!, "COMMIT");
            tx = false;
        }
        catch (SqliteException ex)
        {
            RollbackOpen();
            var reason = Reason(ex);
            if (reason != NotSavingReason) log.Warning($"Progress is still not being saved: {reason} ({ex.Message}).");
            MarkNotSaving(reason, logged: true);
            return false;
        }
        if (!StillOnDisk()) return false;
        foreach (var q in quarantine) q.Written = true;
        dirty = false;
        NotSavingReason = null;
        log.Info($"Saving again: the whole club was written to '{Path}'.");
        TransactionEnded?.Invoke(true);
        SavingChanged?.Invoke();
        return true;
    }

    private void CloseConnection()
    {
        RollbackOpen();
        connection?.Dispose();
        connection = null;
        readOnly = false;
    }

    // ---- backups ----

    /// <summary>
    /// Copies the database as it stands (SQLite's online backup) into the backups folder and keeps the newest
    /// <see cref="BackupsKept"/>. False, with a warning, when it could not; nothing to copy while not saving.
    /// </summary>
    public bool BackUp()
    {
        lock (gate)
        {
            if (!IsSaving || depth > 0) return false;
            var folder = System.IO.Path.Combine(Folder, BackupFolderName);
            var target = System.IO.Path.Combine(folder, BackupPrefix + DateTime.Now.ToString(BackupStamp, CultureInfo.InvariantCulture) + ".db");
            try
            {
                Directory.CreateDirectory(folder);
                for (var n = 1; File.Exists(target); n++)
                    target = System.IO.Path.Combine(folder, BackupPrefix + DateTime.Now.ToString(BackupStamp, CultureInfo.InvariantCulture) + "-" + n + ".db");
                using (var copy = new SqliteConnection(ConnectionString(target, SqliteOpenMode.ReadWriteCreate, busySeconds)))
                {
                    copy.Open();
                    connection!.BackupDatabase(copy);
                    // A backup stands alone: one file, no journal beside it.
                    Scalar(copy, "PRAGMA journal_mode=DELETE");
                }
                var all = Backups();
                for (var i = BackupsKept; i < all.Count; i++) File.Delete(all[i].Path);
                return true;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"The database could not be backed up to '{target}': {ex.Message}");
                try { if (File.Exists(target)) File.Delete(target); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return false;
            }
        }
    }

    /// <summary>The backups in the backups folder, newest first, with when each was made.</summary>
    public List<(string Path, DateTime MadeAt)> Backups()
    {
        var folder = System.IO.Path.Combine(Folder, BackupFolderName);
        var found = new List<(string, DateTime)>();
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.GetFiles(folder, BackupPrefix + "*.db"))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(file)[BackupPrefix.Length..];
            if (name.Length < BackupStamp.Length) continue;
            if (!DateTime.TryParseExact(name[..BackupStamp.Length], BackupStamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) continue;
            found.Add((file, at));
        }
        // Newest first.
        found.Sort((a, b) => string.CompareOrdinal(b.Item1, a.Item1));
        return found;
    }

    // ---- opening and checking ----

    private void Open()
    {
        if (File.Exists(Folder) || !TryCreateFolder(out _))
        {
            // Nothing to read and nowhere to write: this run starts a club in memory and saves it once it can.
            MarkNotSaving(FolderProblem() ?? $"the data folder '{Folder}' cannot be created");
            return;
        }
        if (folderLock != null && folderLock.TryTake() == LockAnswer.InUse)
        {
            detached = true;
            MarkNotSaving($"another copy of Brawnfield is using the data folder '{Folder}'");
            return;
        }

        var problem = TryOpenFile(out var fileIsBad);
        if (problem == null) return;
        if (fileIsBad)
        {
            ReplaceBadFile(problem);
            return;
        }
        // The file may be fine but cannot be written now (read-only folder or file, another program's lock).
        var reason = FolderProblem() ?? (problem.Contains("locked", StringComparison.OrdinalIgnoreCase)
            ? $"the save file '{Path}' is locked by another program"
            : $"the save file '{Path}' cannot be written ({problem})");
        if (!File.Exists(Path) || new FileInfo(Path).Length == 0)
        {
            MarkNotSaving(reason);
            return;
        }
        if (OpenReadOnly())
        {
            MarkNotSaving(reason);
            return;
        }
        // Not even readable: this run must never write its fresh club over the player's file.
        detached = true;
        MarkNotSaving(reason + "; the saved club could not be loaded, so this run starts a new one that is not kept");
    }

    private static bool TryCreateFolder(string folder, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private bool TryCreateFolder(out string? problem) => TryCreateFolder(Folder, out problem);

    // The newest good backup stands in for a file that is not a healthy database; without one, a fresh start.
    private void ReplaceBadFile(string problem)
    {
        var aside = MoveAside(out var moveProblem);
        if (aside == null)
        {
            detached = true;
            MarkNotSaving($"the save file '{Path}' could not be read ({problem}) and could not be moved aside ({moveProblem})");
            return;
        }
        MovedAsidePath = aside;
        foreach (var backup in Backups())
        {
            if (!IsGoodCopy(backup.Path)) continue;
            try
            {
                File.Copy(backup.Path, Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (TryOpenFile(out _) != null)
            {
                try { File.Delete(Path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                continue;
            }
            Restored = backup;
            log.Error($"Database '{Path}' could not be read ({problem}); moved it aside to '{aside}' and restored the backup made {backup.MadeAt:yyyy-MM-dd HH:mm:ss} ('{backup.Path}').");
            return;
        }
        log.Error($"Database '{Path}' could not be read ({problem}); moved it aside to '{aside}' and started a fresh one.");
        var second = TryOpenFile(out _);
        if (second != null) MarkNotSaving($"a fresh save file could not be started ({second})");
    }

    private bool IsGoodCopy(string file)
    {
        try
        {
            using var conn = new SqliteConnection(ConnectionString(file, SqliteOpenMode.ReadOnly, 1));
            conn.Open();
            return Check(conn, out var empty) == null && !empty;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens and checks the file for reading and writing; null when it is ready, else why it cannot be used
    /// (nothing left open). <paramref name="fileIsBad"/> tells a broken or foreign file from one that merely
    /// cannot be opened now.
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

        var conn = new SqliteConnection(ConnectionString(Path, SqliteOpenMode.ReadWriteCreate, busySeconds));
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
            else Upgrade(conn);
            Exec(conn, $"PRAGMA busy_timeout={PlayBusyMilliseconds}");

            ReadQuarantine(conn);
            connection = conn;
            readOnly = false;
            return null;
        }
        catch (SqliteException ex)
        {
            conn.Dispose();
            fileIsBad = IsBrokenFile(ex);
            return ex.Message;
        }
    }

    // Opens the file anew after it could not be written; on success the whole state is written next.
    private string? OpenForWriting()
    {
        if (File.Exists(Folder)) return $"the data folder '{Folder}' is a file";
        if (!TryCreateFolder(out _)) return FolderProblem() ?? $"the data folder '{Folder}' cannot be created";
        var problem = TryOpenFile(out var fileIsBad);
        if (problem == null) return null;
        if (!fileIsBad) return FolderProblem() ?? $"the save file '{Path}' cannot be written ({problem})";
        // Someone put a broken file where ours was: keep it, and write the club into a fresh one.
        var aside = MoveAside(out var moveProblem);
        if (aside == null) return $"the save file '{Path}' could not be read ({problem}) and could not be moved aside ({moveProblem})";
        log.Error($"Database '{Path}' could not be read ({problem}); moved it aside to '{aside}' before saving the club again.");
        return TryOpenFile(out _);
    }

    // A folder that cannot be written still lets the saved club be read and played. Only a folder where SQLite
    // cannot even keep its read index gets the "immutable" look, which skips locking: a file another program
    // holds locked may be half-written, and must not be read that way.
    private bool OpenReadOnly()
    {
        foreach (var source in new[] { Path, "file:" + Uri.EscapeDataString(Path).Replace("%2F", "/") + "?immutable=1" })
        {
            var conn = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly, 1));
            try
            {
                conn.Open();
                if (Check(conn, out var empty) != null || empty)
                {
                    conn.Dispose();
                    return false;
                }
                ReadQuarantine(conn);
                connection = conn;
                readOnly = true;
                return true;
            }
            catch (SqliteException ex)
            {
                conn.Dispose();
                if (ex.SqliteErrorCode is SqliteBusy or SqliteLocked) return false;
            }
        }
        return false;
    }

    private static bool IsBrokenFile(SqliteException ex) => ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    private string? CheckReadOnly()
    {
        // A short wait: if another process holds the file, the read-write open below waits the full time.
        using var conn = new SqliteConnection(ConnectionString(Path, SqliteOpenMode.ReadOnly, 1));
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

    private static string ConnectionString(string source, SqliteOpenMode mode, int timeoutSeconds) => new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        // No pooling: Dispose must really close the file, so a moved-aside or reopened file is clean.
        Pooling = false,
        DefaultTimeout = timeoutSeconds,
    }.ToString();

    private static string? Check(SqliteConnection conn, out bool empty)
    {
        var appId = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(conn, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(conn, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        empty = objects == 0 && appId == 0;
        if (empty) return null;

        if (appId != ApplicationId) return $"not a Brawnfield database: application id {appId}";
        // Version 1 lacks only the quarantine table, which the read-write open adds.
        if (version is not (1 or SchemaVersion)) return $"schema version {version}, expected {SchemaVersion}";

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
        using var t = conn.BeginTransaction();
        foreach (var sql in new[]
                 {
                     "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)",
                     "CREATE TABLE saves (key TEXT PRIMARY KEY NOT NULL, json TEXT NOT NULL, written_at TEXT NOT NULL)",
                     $"PRAGMA application_id = {ApplicationId}",
                 }.Concat(AddedTables).Append($"PRAGMA user_version = {SchemaVersion}"))
            Exec(conn, sql, t);
        t.Commit();
    }

    private static void Upgrade(SqliteConnection conn)
    {
        using var t = conn.BeginTransaction();
        foreach (var sql in AddedTables.Append($"PRAGMA user_version = {SchemaVersion}")) Exec(conn, sql, t);
        t.Commit();
    }

    /// <summary>Renames the file and its -wal/-shm companions to brawnfield.db.bad-stamp[-n]; null if that failed.</summary>
    private string? MoveAside(out string? problem)
    {
        problem = null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection conn, string sql, SqliteTransaction? t = null)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Exec(SqliteConnection conn, SqliteTransaction? t, Action<SqliteCommand> prepare)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = t;
        prepare(cmd);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            // A last try, so that leaving the game while it could not save still saves if it can now.
            if (dirty) TryWriteWholeState();
            disposed = true;
            CloseConnection();
        }
    }
}

/// <summary>One player action's writes, opened by <see cref="GameDatabase.Begin"/>: commit, then dispose.</summary>
public sealed class StoreTransaction : IDisposable
{
    private readonly GameDatabase db;
    private readonly int level;
    private bool committed, ended;

    internal StoreTransaction(GameDatabase db, int level)
    {
        this.db = db;
        this.level = level;
    }

    /// <summary>Marks the action done; the outermost transaction writes everything when it is disposed.</summary>
    public void Commit() => committed = true;

    public void Dispose()
    {
        if (ended) return;
        ended = true;
        db.End(level, committed);
    }
}

/// <summary>A value the game refused, kept aside with why and when.</summary>
public sealed record QuarantinedValue(string Store, string? Key, object? Value, string Reason, DateTime MovedAt)
{
    internal bool Written { get; set; }
}
