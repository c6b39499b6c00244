/*
 * Damages the game's SQLite file between two runs and checks what the next start makes of it. A
 * test first gets a file on disk, from a played club or from raw SQL, with no host holding it
 * open, then breaks it, then starts a new GameHost on the same folder and reads the log, the
 * prefs, the catalogue and the quarantined rows. Damage comes at three depths: the whole file, the
 * JSON of one saved list, and single rows. The private helpers at the end build the saved club and
 * run SQL outside the game.
 */
using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Game.Tests;

/// <summary>Broken stores met at start-up: one clear line each, the game starts fresh for what was lost and plays on.</summary>
public class BadInputTests
{
    /// <summary>
    /// Stored by SavedClub and read back after basicMachines is damaged, to show that a broken list
    /// does not cost the player the prefs.
    /// </summary>
    private const int Cash = 777;

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("foreign")]
    public void A_database_that_cannot_be_read_is_moved_aside_and_the_club_starts_fresh(string kind)
    {
        using var data = new TempDataDir();
        var file = Path.Combine(data.Path, "brawnfield.db");
        if (kind == "truncated")
        {
            // The body is empty on purpose: creating and disposing the host is what leaves a
            // complete saved file behind.
            using (var g = SavedClub(data.Path)) { }
            // Without a backup to fall back on (the backup tests cover the other way).
            Directory.Delete(Path.Combine(data.Path, GameDatabase.BackupFolderName), true);
            // Keeps the first half of the bytes, so the file still begins like a real database but
            // its later pages are gone.
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            // SQLite could otherwise recover pages from a leftover write-ahead log. File.Delete
            // does nothing when the file is absent.
            File.Delete(file + "-wal");
        }
        else
        {
            Directory.CreateDirectory(data.Path);
            // Garbage is a repeatable pattern (0, 37, 74, ... and 8 at index 7) without SQLite's
            // header. The foreign file is the opposite case: SQLite can open it, but its table is
            // not one of the game's.
            if (kind == "garbage") File.WriteAllBytes(file, Enumerable.Range(0, 6000).Select(i => (byte)(i * 37 % 251)).ToArray());
            else Sql(file, "CREATE TABLE scores (player TEXT, points INTEGER)", "INSERT INTO scores VALUES ('ann', 3)");
        }

        using var again = new GameHost(data.Path);
        again.LoadClubWithServices();
        again.Advance(2f);
        var error = Assert.Single(Errors(again));
        Assert.Contains("moved it aside", error);
        Assert.True(File.Exists(again.Engine.Database.MovedAsidePath));
        // For the truncated file this also proves the loss, since SavedClub had stored 1 here; the
        // first instruction line shows the tutorial beginning again.
        Assert.Equal(0, again.Pref(TutorialManager.Tutorial));
        Assert.Equal(InstructionManager.Instance.LineOf(1), InstructionManager.Instance._InstructionText.Value);
    }

    /// <summary>Damage to the saved Basic list, and whether record 1 (a bought machine) still fits and is kept.</summary>
    public static TheoryData<string, string, bool> BadRecords => new()
    {
        { "not json", "{oops", false },
        { "cut short", "HALF", false },
        { "not a list", "{\"machineName\":\"Treadmill\"}", false },
        { "records without fields", "[{},{},{},{}]", false },
        { "only the first record", "FIRST", false },
        { "a lost object everywhere", "LOST", false },
        { "nothing in it", "NULL", false },
        { "one record short at the end", "DROP_LAST", true },
        { "one record too many", "EXTRA", true },
        { "record 1 unreadable", "BREAK_1", false },
        { "record 2 unreadable", "BREAK_2", true },
        { "record 2 with a level past its top", "LEVEL_2", true },
    };

    /// <summary>
    /// The first value of each row only labels the case: it is used as an assert message and has no
    /// effect on the damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_saved_list_that_no_longer_fits_keeps_what_fits_and_the_refused_text_is_kept_aside(string what, string json, bool recordOneKept)
    {
        using var data = new TempDataDir();
        int stock;
        // The host is disposed at the end of this statement, before SQL touches the file. The
        // stock is noted to prove later that the drinks list was left alone.
        using (var g = SavedClub(data.Path)) stock = g.Find<ComputerHandler>().beverages[1].productsWeCanUse;
        var file = Path.Combine(data.Path, "brawnfield.db");
        // Starts from JSON the game wrote itself, so each case differs from a valid save only by
        // its one edit.
        var valid = (string)Scalar(file, "SELECT json FROM saves WHERE key = 'basicMachines'")!;
        var records = System.Text.Json.Nodes.JsonNode.Parse(valid)!.AsArray();
        // Parses a fresh copy on each call, so an edit never reaches the shared records.
        string Edited(Action<System.Text.Json.Nodes.JsonArray> edit)
        {
            var copy = System.Text.Json.Nodes.JsonNode.Parse(valid)!.AsArray();
            edit(copy);
            return copy.ToJsonString();
        }
        // Capitalised words stand for an edit of the valid text; anything else, such as "{oops",
        // is stored as it is. BREAK_1 puts text where a number belongs, BREAK_2 a number where a
        // list belongs, and LEVEL_2 is well formed but out of range.
        var text = json switch
        {
            "HALF" => valid[..(valid.Length / 2)],
            "FIRST" => "[" + records[0]!.ToJsonString() + "]",
            "LOST" => System.Text.RegularExpressions.Regex.Replace(valid, "\"club/[^\"]*machine[^\"]*\"", "\"club/nothing-here\""),
            "NULL" => "",
            "DROP_LAST" => Edited(a => a.RemoveAt(a.Count - 1)),
            "EXTRA" => Edited(a => a.Add(a[0]!.DeepClone())),
            "BREAK_1" => Edited(a => a[1]!["currentLevel"] = "high"),
            "BREAK_2" => Edited(a => a[2]!["upgradePrice"] = 12),
            "LEVEL_2" => Edited(a => a[2]!["currentLevel"] = 99),
            _ => json,
        };
        // Guards the cases themselves: a Regex.Replace that matched nothing would return the valid
        // text and the test would check no damage.
        Assert.NotEqual(valid, text);
        Sql(file, "UPDATE saves SET json = $j WHERE key = 'basicMachines'", text);

        using (var again = new GameHost(data.Path))
        {
            again.LoadClubWithServices();
            again.Advance(1f);
            var catalogue = again.Find<ComputerHandler>();
            Assert.Equal(recordOneKept, catalogue.basicMachines[1].isPurchased);
            // The scene decides the length, so a save with one record too few or too many must
            // still end with one record per piece of equipment.
            Assert.Equal(Inactive<GymEquipment>(again).basicGymEquipments.Count, catalogue.basicMachines.Count);
            Assert.All(catalogue.basicMachines, m => Assert.NotNull(m._MachineObject));
            // Levels count from 0, so the top is totalLevel - 1 and the 99 of LEVEL_2 must not
            // survive loading.
            Assert.All(catalogue.basicMachines, m => Assert.InRange(m.currentLevel, 0, m.totalLevel - 1));
            Assert.Equal(stock, catalogue.beverages[1].productsWeCanUse);
            Assert.Equal(Cash, again.Pref(ConstantManager.totalCash));
            Assert.Empty(Errors(again));
            Assert.Single(again.Log.Messages(LogLevel.Warning), w => w.Contains("'basicMachines'") && w.Contains("quarantine"));
            // The kept text must equal the refused one character for character, so nothing is lost
            // by the repair.
            Assert.Single(again.Engine.Database.Quarantined, q => q.Key == "basicMachines" && (string)q.Value! == text);

            // The club plays on with the list it kept: customers come, pick their machines, and nothing breaks.
            NPCManager.Instance.TimeList = new[] { 1 };
            again.Advance(20f);
            Assert.Empty(Errors(again));
            Assert.True(again.Engine.FindObjectsOfType<NPCBehaviour>().Count > 0, what);
            // Writes the repaired list over the damaged one; the third start below depends on this
            // to load without a warning.
            catalogue.SaveData();
        }

        // The next save wrote the repaired list; the refused text is still kept aside, once, and is not reported again.
        using var third = new GameHost(data.Path);
        third.LoadClubWithServices();
        third.Advance(0.5f);
        Assert.DoesNotContain(third.Log.Messages(LogLevel.Warning), w => w.Contains("'basicMachines'"));
        Assert.Single(third.Engine.Database.Quarantined, q => q.Key == "basicMachines" && (string)q.Value! == text);
        Assert.Equal(recordOneKept, third.Find<ComputerHandler>().basicMachines[1].isPurchased);
    }

    [Fact]
    public void Rows_our_schema_forbids_are_skipped_with_a_warning_and_the_good_ones_load()
    {
        using var data = new TempDataDir();
        Directory.CreateDirectory(data.Path);
        // The columns get no type, so SQLite stores 7 as an integer and 'lots' as text instead of
        // converting or refusing them.
        var file = Path.Combine(data.Path, "brawnfield.db");
        // Our application id and version over tables without the constraints our own schema has.
        Sql(file, $"PRAGMA application_id = {0x42464C44}", "PRAGMA user_version = 1",
            "CREATE TABLE prefs (key, value)", "CREATE TABLE saves (key, json, written_at)",
            "INSERT INTO prefs VALUES (NULL, 5)", "INSERT INTO prefs VALUES ('Tutorial', NULL)", "INSERT INTO prefs VALUES (7, 7)",
            "INSERT INTO prefs VALUES ('totalCash', 'lots')", "INSERT INTO prefs VALUES ('GamePlayStarted', 1)",
            "INSERT INTO saves VALUES (NULL, '[]', 'now')", "INSERT INTO saves VALUES ('snacks', NULL, NULL)");

        using var g = new GameHost(data.Path);
        g.LoadClubWithServices();
        g.Advance(1f);
        Assert.Equal(1, g.Pref("GamePlayStarted"));
        Assert.False(g.Engine.Prefs.HasKey(TutorialManager.Tutorial));
        // Each refused row is moved aside, whole, with one warning; none is left where the game reads.
        var moved = g.Engine.Database.Quarantined;
        // Refused are the NULL key, the NULL Tutorial, the numeric key 7 and the text 'lots'; only
        // GamePlayStarted fits. With the two saves rows that makes the six warnings counted below.
        Assert.Equal(4, moved.Count(q => q.Store == "prefs"));
        Assert.Contains(moved, q => q.Key == ConstantManager.totalCash && (string)q.Value! == "lots");
        Assert.Contains(moved, q => q.Key == TutorialManager.Tutorial && q.Value == null);
        Assert.Equal(2, moved.Count(q => q.Store == "saves"));
        Assert.Equal(6, g.Log.Messages(LogLevel.Warning).Count(m => m.Contains("quarantine table", StringComparison.Ordinal)));
        // SQLite counts come back as 64-bit integers, hence 0L; a plain 0 would not equal the
        // boxed long.
        Assert.Equal(0L, Scalar(file, "SELECT count(*) FROM prefs WHERE key IS NULL OR typeof(key) != 'text' OR typeof(value) != 'integer'"));
        // HasKey is false for this key, as if it had never been set; this call still tells that a
        // value was lost.
        Assert.True(g.Engine.Prefs.WasQuarantined(TutorialManager.Tutorial));
        Assert.Equal(g.Find<ComputerHandler>().snacks.Count, Inactive<Shop_Panel>(g).snacksItems.Length);
        // Bad rows are dealt with inside the file, so the database as a whole must stay in place.
        Assert.Null(g.Engine.Database.MovedAsidePath);
    }

    /// <summary>A club past its tutorial with a bought machine, restocked drinks and some cash, all saved.</summary>
    private static GameHost SavedClub(string dataDir)
    {
        // The host is returned still running; the caller must dispose it before opening the file
        // itself.
        var g = ComputerDriverOn(dataDir);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.basicMachines[0].isPurchased = true;
        catalogue.basicMachines[1].isPurchased = true;
        catalogue.beverages[1].productsWeCanUse += 3;
        // Changes to the catalogue live in memory until this call, so without it the purchases and
        // drinks would not be in the file.
        catalogue.SaveData();
        g.Engine.Prefs.SetInt(ConstantManager.totalCash, Cash);
        return g;
    }

    private static GameHost ComputerDriverOn(string dataDir)
    {
        var g = new GameHost(dataDir);
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("GamePlayStarted", 1);
        g.LoadClubWithServices();
        g.Advance(0.6f);
        return g;
    }

    /// <summary>
    /// Leaves out the two messages that come from being offline, so tests can demand an exact
    /// number of errors about the store.
    /// </summary>
    private static List<string> Errors(GameHost g) =>
        g.Log.Messages(LogLevel.Error).Where(m => !m.StartsWith("DD--Error", StringComparison.Ordinal) && !m.StartsWith("Error. Check internet", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Includes inactive objects, so a panel that has not been opened is found too.
    /// </summary>
    private static T Inactive<T>(GameHost g) where T : class => g.Engine.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>
    /// The text is bound as a parameter, so quotes and braces in damaged JSON reach the row
    /// unchanged.
    /// </summary>
    private static void Sql(string file, string statement, string parameter) => Run(file, c =>
    {
        c.CommandText = statement;
        c.Parameters.AddWithValue("$j", parameter);
        c.ExecuteNonQuery();
    });

    private static void Sql(string file, params string[] statements)
    {
        foreach (var s in statements) Run(file, c => { c.CommandText = s; c.ExecuteNonQuery(); });
    }

    /// <summary>
    /// Gives null when the query returns no row, but DBNull when the row holds NULL.
    /// </summary>
    private static object? Scalar(string file, string sql)
    {
        object? result = null;
        Run(file, c => { c.CommandText = sql; result = c.ExecuteScalar(); });
        return result;
    }

    /// <summary>
    /// Without pooling, disposing the connection really closes the file, so the game can open it
    /// next and the test can delete it.
    /// </summary>
    private static void Run(string file, Action<SqliteCommand> body)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        body(cmd);
    }
}
