using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Game.Tests;

/// <summary>Broken stores met at start-up: one clear line each, the game starts fresh for what was lost and plays on.</summary>
public class BadInputTests
{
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
            using (var g = SavedClub(data.Path)) { }
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            File.Delete(file + "-wal");
        }
        else
        {
            Directory.CreateDirectory(data.Path);
            if (kind == "garbage") File.WriteAllBytes(file, Enumerable.Range(0, 6000).Select(i => (byte)(i * 37 % 251)).ToArray());
            else Sql(file, "CREATE TABLE scores (player TEXT, points INTEGER)", "INSERT INTO scores VALUES ('ann', 3)");
        }

        using var again = new GameHost(data.Path);
        again.LoadClubWithServices();
        again.Advance(2f);
        var error = Assert.Single(Errors(again));
        Assert.Contains("moved it aside", error);
        Assert.True(File.Exists(again.Engine.Database.MovedAsidePath));
        Assert.Equal(0, again.Pref(TutorialManager.Tutorial));
        Assert.Equal(InstructionManager.Instance.LineOf(1), InstructionManager.Instance._InstructionText.Value);
    }

    public static TheoryData<string, string> BadRecords => new()
    {
        { "not json", "{oops" },
        { "cut short", "HALF" },
        { "not a list", "{\"machineName\":\"Treadmill\"}" },
        { "records without fields", "[{},{},{},{}]" },
        { "too few records", "FIRST" },
        { "a lost object", "LOST" },
        { "nothing in it", "NULL" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_saved_list_that_does_not_fit_keeps_the_clubs_list_and_nothing_else_is_lost(string what, string json)
    {
        using var data = new TempDataDir();
        int stock;
        using (var g = SavedClub(data.Path)) stock = g.Find<ComputerHandler>().beverages[1].productsWeCanUse;
        var file = Path.Combine(data.Path, "brawnfield.db");
        var valid = (string)Scalar(file, "SELECT json FROM saves WHERE key = 'basicMachines'")!;
        var text = json switch
        {
            "HALF" => valid[..(valid.Length / 2)],
            "FIRST" => "[" + System.Text.Json.JsonDocument.Parse(valid).RootElement[0].GetRawText() + "]",
            "LOST" => System.Text.RegularExpressions.Regex.Replace(valid, "\"club/[^\"]*machine[^\"]*\"", "\"club/nothing-here\""),
            _ => json,
        };
        if (json == "LOST") Assert.NotEqual(valid, text);
        if (json == "NULL") Sql(file, "UPDATE saves SET json = '' WHERE key = 'basicMachines'");
        else Sql(file, "UPDATE saves SET json = $j WHERE key = 'basicMachines'", text);

        using var again = new GameHost(data.Path);
        again.LoadClubWithServices();
        again.Advance(1f);
        var catalogue = again.Find<ComputerHandler>();
        Assert.False(catalogue.basicMachines[1].isPurchased);
        Assert.All(catalogue.basicMachines, m => Assert.NotNull(m._MachineObject));
        Assert.Equal(stock, catalogue.beverages[1].productsWeCanUse);
        Assert.Equal(Cash, again.Pref(ConstantManager.totalCash));
        var error = Assert.Single(Errors(again));
        Assert.Contains("basicMachines", error);

        // The club plays on with the list it kept: customers come, pick their machines, and nothing breaks.
        NPCManager.Instance.TimeList = new[] { 1 };
        again.Advance(20f);
        Assert.Single(Errors(again));
        Assert.True(again.Engine.FindObjectsOfType<NPCBehaviour>().Count > 0, what);
    }

    [Fact]
    public void Rows_our_schema_forbids_are_skipped_with_a_warning_and_the_good_ones_load()
    {
        using var data = new TempDataDir();
        Directory.CreateDirectory(data.Path);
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
        Assert.True(g.Log.Messages(LogLevel.Warning).Count(m => m.Contains("ignored", StringComparison.Ordinal)) >= 4);
        Assert.Equal(g.Find<ComputerHandler>().snacks.Count, Inactive<Shop_Panel>(g).snacksItems.Length);
        Assert.Null(g.Engine.Database.MovedAsidePath);
    }

    /// <summary>A club past its tutorial with a bought machine, restocked drinks and some cash, all saved.</summary>
    private static GameHost SavedClub(string dataDir)
    {
        var g = ComputerDriverOn(dataDir);
        var catalogue = g.Find<ComputerHandler>();
        catalogue.basicMachines[1].isPurchased = true;
        catalogue.beverages[1].productsWeCanUse += 3;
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

    private static List<string> Errors(GameHost g) =>
        g.Log.Messages(LogLevel.Error).Where(m => !m.StartsWith("DD--Error", StringComparison.Ordinal) && !m.StartsWith("Error. Check internet", StringComparison.Ordinal)).ToList();

    private static T Inactive<T>(GameHost g) where T : class => g.Engine.FindObjectOfType<T>(includeInactive: true)!;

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

    private static object? Scalar(string file, string sql)
    {
        object? result = null;
        Run(file, c => { c.CommandText = sql; result = c.ExecuteScalar(); });
        return result;
    }

    private static void Run(string file, Action<SqliteCommand> body)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        body(cmd);
    }
}
