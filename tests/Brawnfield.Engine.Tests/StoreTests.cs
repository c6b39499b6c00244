using System.Text.RegularExpressions;
using Brawnfield.Engine;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Engine.Tests;

public class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bf-store-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    public StoreTests() => Directory.CreateDirectory(dir);

    private string DbPath => Path.Combine(dir, "brawnfield.db");

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // ---- records the save tests store ----

    public enum Category { Basic, Standard, Premium }

    public sealed class Station : Behaviour { }

    [SaveAsReference]
    public sealed class Sound { public string Name = ""; }

    public sealed class MachineRecord
    {
        public string Name = "";
        public Category Category;
        public int Price { get; set; }
        public float Speed = float.NaN;
        public GameObject? Machine;
        public Transform? Spot;
        public Station? Station;
        public Component? AnyPart;
        public Sprite? Icon;
        public Material? Paint;
        public Sound? Clank;
        public AudioClip? Beep;
        public GameObject? Gone;
        public List<GameObject> Line = new();
    }

    public sealed class NameAsNumber { public int Name; }

    public sealed class Loop { public string Id = ""; public Loop? Next; }

    /// <summary>The objects a scene builder would create and register; the same ids in every build.</summary>
    private sealed class BuiltClub
    {
        public readonly GameObject Bench, Rack, Queue1, Queue2;
        public readonly Station Station;
        public readonly Sprite Icon = new("icon:bench");
        public readonly Material Paint = new("steel", Color.White);
        public readonly Sound Clank = new() { Name = "clank" };
        public readonly AudioClip Beep = new("beep", 0.2f);

        public BuiltClub(Engine engine)
        {
            Bench = new GameObject(engine, "Bench");
            Rack = new GameObject(engine, "Rack");
            Queue1 = new GameObject(engine, "Q1");
            Queue2 = new GameObject(engine, "Q2");
            Station = Bench.AddComponent<Station>();
            var refs = engine.Saves.References;
            refs.Register("bench", Bench);
            refs.Register("rack.spot", Rack.Transform);
            refs.Register("bench.station", Station);
            refs.Register("q1", Queue1);
            refs.Register("q2", Queue2);
            refs.Register("icon:bench", Icon);
            refs.Register("mat:steel", Paint);
            refs.Register("sfx:clank", Clank);
            refs.Register("sfx:beep", Beep);
        }
    }

    private Engine NewEngine() => new(new EngineOptions { DataDir = dir, LogToFile = false, Seed = 1 });

    // ---- preferences ----

    [Fact]
    public void Preferences_survive_reopening_and_delete_as_asked()
    {
        using (var db = new GameDatabase(DbPath, log))
        {
            var prefs = new PreferenceStore(db);
            Assert.Equal(7, prefs.GetInt("missing", 7));
            Assert.False(prefs.HasKey("cash"));
            prefs.SetInt("cash", 1500);
            prefs.SetInt("level", int.MinValue);
            prefs.SetInt("xp", int.MaxValue);
            prefs.SetInt("gone", 3);
            prefs.DeleteKey("gone");
            prefs.Save();
        }

        using (var db = new GameDatabase(DbPath, log))
        {
            var prefs = new PreferenceStore(db);
            Assert.Equal(1500, prefs.GetInt("cash"));
            Assert.Equal(int.MinValue, prefs.GetInt("level"));
            Assert.Equal(int.MaxValue, prefs.GetInt("xp"));
            Assert.False(prefs.HasKey("gone"));
            Assert.Equal(-1, prefs.GetInt("gone", -1));
            prefs.DeleteAll();
            Assert.False(prefs.HasKey("cash"));
        }

        using (var db = new GameDatabase(DbPath, log))
        {
            var prefs = new PreferenceStore(db);
            Assert.False(prefs.HasKey("cash"));
            Assert.False(prefs.HasKey("xp"));
        }
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Reads_come_from_the_cache_and_unchanged_sets_write_nothing()
    {
        using var db = new GameDatabase(DbPath, log);
        var prefs = new PreferenceStore(db);
        prefs.SetInt("cash", 10);
        var before = db.CommandsRun;

        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(10, prefs.GetInt("cash"));
            Assert.True(prefs.HasKey("cash"));
            Assert.False(prefs.HasKey("other"));
        }
        prefs.SetInt("cash", 10);
        prefs.DeleteKey("never-set");
        prefs.Save();

        Assert.Equal(before, db.CommandsRun);
    }

    [Fact]
    public void A_committed_value_survives_a_kill()
    {
        // Kill safety comes from WAL with synchronous FULL: each commit is on disk before the call returns.
        using var db = new GameDatabase(DbPath, log);
        Assert.Equal(("wal", 2L), db.ReadDurability());
        var prefs = new PreferenceStore(db);
        prefs.SetInt("cash", 42);
        Assert.True(File.Exists(DbPath + "-wal"));

        // A kill leaves the files as they are on disk: copy them while the database is still open.
        var copyDir = Path.Combine(dir, "after-kill");
        Directory.CreateDirectory(copyDir);
        var copy = Path.Combine(copyDir, "brawnfield.db");
        CopyShared(DbPath, copy);
        CopyShared(DbPath + "-wal", copy + "-wal");

        using var reopened = new GameDatabase(copy, log);
        Assert.Equal(42, new PreferenceStore(reopened).GetInt("cash"));
        Assert.Null(reopened.MovedAsidePath);
    }

    private static void CopyShared(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var dst = File.Create(to);
        src.CopyTo(dst);
    }

    // ---- unreadable files ----

    [Theory]
    [InlineData("garbage", "file is not a database")]
    [InlineData("truncated", "malformed")]
    [InlineData("foreign", "not a Brawnfield database")]
    [InlineData("old-schema", "lacks column 'json'")]
    [InlineData("empty-of-ours", "table 'prefs' is missing")]
    public void An_unreadable_database_is_moved_aside_and_a_fresh_one_works(string kind, string reason)
    {
        WriteBadDatabase(kind);
        var original = File.ReadAllBytes(DbPath);

        using (var db = new GameDatabase(DbPath, log))
        {
            Assert.True(db.IsPersistent);
            var aside = db.MovedAsidePath;
            Assert.NotNull(aside);
            Assert.Matches(@"brawnfield\.db\.bad-\d{8}-\d{6}$", aside);
            Assert.Equal(original, File.ReadAllBytes(aside!));

            var error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains(DbPath, error);
            Assert.Contains(aside!, error);
            Assert.Contains(reason, error);

            var prefs = new PreferenceStore(db);
            Assert.False(prefs.HasKey("cash"));
            prefs.SetInt("cash", 5);
        }

        log.ClearMemory();
        using (var db = new GameDatabase(DbPath, log))
        {
            Assert.Equal(5, new PreferenceStore(db).GetInt("cash"));
            Assert.Null(db.MovedAsidePath);
        }
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private void WriteBadDatabase(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "truncated":
                using (var db = new GameDatabase(DbPath, log))
                using (var engine = NewEngine())
                {
                    var saves = new SaveStore(db, engine);
                    var rows = new List<string>();
                    for (var i = 0; i < 400; i++) rows.Add(new string((char)('a' + i % 26), 200));
                    for (var k = 0; k < 10; k++) saves.Save("k" + k, rows);
                }
                var full = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, full[..(full.Length / 2)]);
                break;
            case "foreign":
                RawSql("CREATE TABLE scores (player TEXT, points INTEGER)", "INSERT INTO scores VALUES ('ann', 3)");
                break;
            case "old-schema":
                RawSql($"PRAGMA application_id = {GameDatabase.ApplicationId}", $"PRAGMA user_version = {GameDatabase.SchemaVersion}",
                    "CREATE TABLE prefs (key TEXT PRIMARY KEY, value INTEGER)", "CREATE TABLE saves (key TEXT PRIMARY KEY, data TEXT)");
                break;
            case "empty-of-ours":
                RawSql($"PRAGMA application_id = {GameDatabase.ApplicationId}", $"PRAGMA user_version = {GameDatabase.SchemaVersion}");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private object? RawScalar(string sql)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void RawSql(params string[] statements)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        conn.Open();
        foreach (var sql in statements)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void Moving_aside_never_replaces_an_earlier_bad_file_and_takes_the_journal_along()
    {
        File.WriteAllText(DbPath, "not a database, the second time");
        File.WriteAllText(DbPath + "-wal", "journal");
        File.WriteAllText(DbPath + "-shm", "shared");
        // Earlier bad files with the stamps this open can get (it takes well under the margin).
        var now = DateTime.Now;
        for (var s = 0; s <= 5; s++)
            File.WriteAllText($"{DbPath}.bad-{now.AddSeconds(s):yyyyMMdd-HHmmss}", "earlier");

        using var db = new GameDatabase(DbPath, log);

        var aside = db.MovedAsidePath!;
        Assert.Matches(@"\.bad-\d{8}-\d{6}-\d+$", aside);
        Assert.Equal("not a database, the second time", File.ReadAllText(aside));
        Assert.Equal("journal", File.ReadAllText(aside + "-wal"));
        // SQLite rebuilds the shared-memory index as it looks, so only its presence is ours to keep.
        Assert.True(File.Exists(aside + "-shm"));
        foreach (var earlier in Directory.GetFiles(dir, "brawnfield.db.bad-*"))
            if (Regex.IsMatch(earlier, @"bad-\d{8}-\d{6}$")) Assert.Equal("earlier", File.ReadAllText(earlier));
        new PreferenceStore(db).SetInt("ok", 1);
        Assert.Equal(1, new PreferenceStore(db).GetInt("ok"));
    }

    [Fact]
    public void A_database_locked_by_another_process_is_left_alone_and_never_written_over()
    {
        using (var db = new GameDatabase(DbPath, log)) new PreferenceStore(db).SetInt("cash", 77);
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            foreach (var sql in new[] { "PRAGMA journal_mode=DELETE", "PRAGMA locking_mode=EXCLUSIVE", "BEGIN EXCLUSIVE" })
            {
                using var cmd = other.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }

            using var db = new GameDatabase(DbPath, log, busySeconds: 1);
            Assert.False(db.IsSaving);
            Assert.Null(db.MovedAsidePath);
            Assert.Contains("locked by another program", db.NotSavingReason);
            Assert.Contains("not being saved", Assert.Single(log.Messages(LogLevel.Warning)));
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));

            // This run's club was never loaded from the file, so it must never replace it, even once the lock is gone.
            var prefs = new PreferenceStore(db);
            prefs.SetInt("cash", 5);
            other.Close();
            Assert.False(db.Retry());
            prefs.SetInt("cash", 6);
        }

        using var reopened = new GameDatabase(DbPath, log);
        Assert.Equal(77, new PreferenceStore(reopened).GetInt("cash"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_the_stores_working_in_memory_until_it_can()
    {
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "brawnfield.db");
        using (var db = new GameDatabase(path, log))
        {
            Assert.False(db.IsSaving);
            Assert.Equal($"the data folder '{blocker}' is a file", db.NotSavingReason);
            Assert.Contains("not being saved", Assert.Single(log.Messages(LogLevel.Warning)));
            var prefs = new PreferenceStore(db);
            prefs.SetInt("cash", 9);
            Assert.Equal(9, prefs.GetInt("cash"));
            Assert.False(db.Retry());

            // The folder can be made after all: the next write saves everything the run kept.
            File.Delete(blocker);
            prefs.SetInt("level", 2);
            Assert.True(db.IsSaving);
            Assert.Null(db.NotSavingReason);
        }
        Assert.Empty(log.Messages(LogLevel.Error));
        using var reopened = new GameDatabase(path, log);
        var again = new PreferenceStore(reopened);
        Assert.Equal((9, 2), (again.GetInt("cash"), again.GetInt("level")));
    }

    [Fact]
    public void A_failure_during_play_gives_one_warning_and_the_next_save_writes_everything()
    {
        using var engine = NewEngine();
        var saves = engine.Saves;
        var prefs = engine.Prefs;
        saves.Save("machines", new List<string> { "bench" });
        // Something outside the game breaks the file under it.
        RawSql("DROP TABLE saves", "DROP TABLE prefs");

        Assert.Equal("bench", saves.Load<string>("machines")![0]);
        prefs.SetInt("cash", 3);
        Assert.False(engine.Database.IsSaving);
        Assert.Contains("no such table", Assert.Single(engine.Log.Messages(LogLevel.Warning)));
        Assert.Equal(3, prefs.GetInt("cash"));

        // The game goes on; its next save puts the tables and the whole state back.
        saves.Save("machines", new List<string> { "rack" });
        Assert.True(engine.Database.IsSaving);
        Assert.Empty(engine.Log.Messages(LogLevel.Error));
        Assert.Equal(3L, RawScalar("SELECT value FROM prefs WHERE key = 'cash'"));
        Assert.Contains("rack", (string)RawScalar("SELECT json FROM saves WHERE key = 'machines'")!);
    }

    [Fact]
    public void A_batch_lands_whole_or_not_at_all()
    {
        using var engine = NewEngine();
        var prefs = engine.Prefs;
        var saves = engine.Saves;
        prefs.SetInt("cash", 100);

        engine.Database.Batch(() =>
        {
            prefs.SetInt("cash", 50);
            saves.Save("machines", new List<string> { "bench" });
        });
        Assert.Equal(50, prefs.GetInt("cash"));

        // An exception in the action: nothing of it is kept, in the file or in the stores.
        Assert.Throws<InvalidOperationException>(() => engine.Database.Batch(() =>
        {
            prefs.SetInt("cash", 0);
            saves.Save("products", new List<string> { "shake" });
            throw new InvalidOperationException("bug in the caller");
        }));
        Assert.Equal(50, prefs.GetInt("cash"));
        Assert.False(saves.HasKey("products"));

        // A write that fails inside a batch keeps the file from taking any of it; the game keeps what it did,
        // and the file takes all of it once it can.
        RawSql("DROP TABLE saves");
        engine.Database.Batch(() =>
        {
            prefs.SetInt("cash", 1);
            saves.Save("machines", new List<string> { "rack" });
        });
        Assert.Equal(50L, RawScalar("SELECT value FROM prefs WHERE key = 'cash'"));
        Assert.Equal(1, prefs.GetInt("cash"));
        Assert.False(engine.Database.IsSaving);
        Assert.True(engine.Database.Retry());
        Assert.Equal(1L, RawScalar("SELECT value FROM prefs WHERE key = 'cash'"));
        Assert.Contains("rack", (string)RawScalar("SELECT json FROM saves WHERE key = 'machines'")!);
    }

    // ---- saves ----

    [Fact]
    public void Saved_records_come_back_with_references_to_the_newly_built_objects()
    {
        using (var first = NewEngine())
        {
            var club = new BuiltClub(first);
            var gone = new GameObject(first, "Customer");
            first.Saves.References.Register("customer", gone);
            GameObject.Destroy(gone);
            first.Step(0.016f);

            Assert.False(first.Saves.FileExists());
            first.Saves.Save("machines", new List<MachineRecord>
            {
                new()
                {
                    Name = "Bench", Category = Category.Premium, Price = 250, Machine = club.Bench, Spot = club.Rack.Transform,
                    Station = club.Station, AnyPart = club.Station, Icon = club.Icon, Paint = club.Paint, Clank = club.Clank, Beep = club.Beep,
                    Gone = gone, Line = { club.Queue1, club.Queue2, club.Queue1 },
                },
                new() { Name = "Empty" },
            });
            Assert.True(first.Saves.FileExists());
            Assert.Empty(first.Log.Messages(LogLevel.Warning));
            Assert.Contains("{\"$ref\":\"rack.spot\"}", first.Saves.Text("machines"));
        }

        using var second = NewEngine();
        var rebuilt = new BuiltClub(second);
        Assert.True(second.Saves.HasKey("machines"));
        var records = second.Saves.Load<MachineRecord>("machines")!;

        var bench = records[0];
        Assert.Equal(("Bench", Category.Premium, 250), (bench.Name, bench.Category, bench.Price));
        Assert.True(float.IsNaN(bench.Speed));
        Assert.Same(rebuilt.Bench, bench.Machine);
        Assert.Same(rebuilt.Rack.Transform, bench.Spot);
        Assert.Same(rebuilt.Station, bench.Station);
        Assert.Same(rebuilt.Station, bench.AnyPart);
        Assert.Same(rebuilt.Icon, bench.Icon);
        Assert.Same(rebuilt.Paint, bench.Paint);
        Assert.Same(rebuilt.Clank, bench.Clank);
        Assert.Same(rebuilt.Beep, bench.Beep);
        Assert.Null(bench.Gone);
        Assert.Equal(3, bench.Line.Count);
        Assert.Same(rebuilt.Queue1, bench.Line[0]);
        Assert.Same(rebuilt.Queue2, bench.Line[1]);
        Assert.Same(rebuilt.Queue1, bench.Line[2]);
        Assert.Null(records[1].Machine);
        Assert.Empty(records[1].Line);
        Assert.Empty(second.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void References_that_name_nothing_load_as_null_with_one_warning_each()
    {
        using (var first = NewEngine())
        {
            var club = new BuiltClub(first);
            var stranger = new GameObject(first, "Stranger");
            first.Saves.Save("machines", new List<MachineRecord>
            {
                new() { Machine = club.Bench, Icon = club.Icon, Line = { club.Queue1, stranger, stranger } },
                new() { Machine = club.Bench },
            });
            var warning = Assert.Single(first.Log.Messages(LogLevel.Warning));
            Assert.Contains("'Stranger'", warning);
            Assert.Contains("'machines'", warning);
        }

        using var second = NewEngine();
        var queue = new GameObject(second, "Q1");
        second.Saves.References.Register("q1", queue);
        // The picture's id now names an object of another type.
        second.Saves.References.Register("icon:bench", new GameObject(second, "NotAPicture"));
        var records = second.Saves.Load<MachineRecord>("machines")!;

        Assert.Null(records[0].Machine);
        Assert.Null(records[1].Machine);
        Assert.Null(records[0].Icon);
        Assert.Equal(new GameObject?[] { queue, null, null }, records[0].Line);
        var warnings = second.Log.Messages(LogLevel.Warning);
        Assert.Single(warnings, w => w.Contains("'bench'") && w.Contains("names no object"));
        Assert.Single(warnings, w => w.Contains("'icon:bench'") && w.Contains("not a Sprite"));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Missing_keys_and_records_of_the_wrong_shape_load_as_null()
    {
        using var engine = NewEngine();
        var saves = engine.Saves;
        Assert.Null(saves.Load<MachineRecord>("machines"));
        Assert.False(saves.HasKey("machines"));
        Assert.Empty(engine.Log.Lines);

        saves.Save("machines", new List<MachineRecord> { new() { Name = "Bench" } });
        Assert.Null(saves.Load<NameAsNumber>("machines"));
        var error = Assert.Single(engine.Log.Messages(LogLevel.Error));
        Assert.Contains("'machines'", error);
        Assert.Equal("Bench", saves.Load<MachineRecord>("machines")![0].Name);

        saves.DeleteAll();
        Assert.False(saves.FileExists());
        Assert.Null(saves.Load<MachineRecord>("machines"));
    }

    [Fact]
    public void A_list_that_cannot_be_written_keeps_the_previous_save()
    {
        using var engine = NewEngine();
        var saves = engine.Saves;
        saves.Save("loops", new List<Loop> { new() { Id = "first" } });

        var loop = new Loop { Id = "second" };
        loop.Next = loop;
        saves.Save("loops", new List<Loop> { loop });

        Assert.Contains("'loops'", Assert.Single(engine.Log.Messages(LogLevel.Error)));
        Assert.Equal("first", saves.Load<Loop>("loops")![0].Id);
    }

    [Fact]
    public void Registering_an_id_again_moves_it_to_the_new_object()
    {
        using var engine = NewEngine();
        var refs = engine.Saves.References;
        var oldBench = new GameObject(engine, "Bench");
        refs.Register("bench", oldBench);
        GameObject.Destroy(oldBench);
        engine.Step(0.016f);
        Assert.Null(refs.Resolve("bench"));

        var newBench = new GameObject(engine, "Bench");
        refs.Register("bench", newBench);
        refs.Register("bench.alias", newBench);
        Assert.Null(refs.Resolve("bench"));
        Assert.Same(newBench, refs.Resolve("bench.alias"));
        Assert.Equal("bench.alias", refs.IdOf(newBench));
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));

        var rival = new GameObject(engine, "Rival");
        refs.Register("bench.alias", rival);
        Assert.Null(refs.IdOf(newBench));
        Assert.Contains("'bench.alias'", Assert.Single(engine.Log.Messages(LogLevel.Warning)));

        Assert.True(refs.Unregister("bench.alias"));
        refs.Register("x", rival);
        refs.Clear();
        Assert.Null(refs.Resolve("x"));
        Assert.Null(refs.IdOf(rival));
    }
}

public class DataFolderLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bf-lock-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_engine_on_a_held_folder_refuses_before_touching_anything_and_the_folder_frees_with_the_first()
    {
        var first = new Engine(new EngineOptions { DataDir = dir, LockDataFolder = true, LogToFile = true });
        first.Prefs.SetInt("cash", 1);
        first.Log.Info("first copy");
        var before = Directory.GetFiles(dir).Order().Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))).ToList();

        var refusal = Assert.Throws<DataFolderInUseException>(() => new Engine(new EngineOptions { DataDir = dir, LockDataFolder = true, LogToFile = true }));
        Assert.Equal(Path.GetFullPath(dir), refusal.Folder);
        Assert.Contains(Path.GetFullPath(dir), refusal.Message);
        Assert.Equal(before, Directory.GetFiles(dir).Order().Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))).ToList());

        first.Dispose();
        using var second = new Engine(new EngineOptions { DataDir = dir, LockDataFolder = true, LogToFile = false });
        Assert.Equal(1, second.Prefs.GetInt("cash"));
    }
}
