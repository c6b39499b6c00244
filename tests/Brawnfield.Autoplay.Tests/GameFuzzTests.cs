using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Brawnfield.Autoplay.Tests;

/// <summary>
/// The game, fuzzed where it reads: one real preference key or one record of a real saved club is damaged,
/// then the bot plays the club for 90 game seconds. No case may throw, log an Error line (the damage itself
/// is reported as warnings), lose the progress it did not damage, or leave a club where no customer can be
/// served. The cases come from one seed (BRAWNFIELD_FUZZ_SEED moves it); BRAWNFIELD_FUZZ_CASES sets how many
/// (bench/fuzz.sh runs a long campaign).
/// </summary>
public class GameFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 20_251_225;
    private const int DefaultCases = 3000;
    private const double PlaySeconds = 90;
    // A 30 FPS frame, as a slow machine gives the window: half the frames of the bot's usual step, so the few
    // thousand clubs fit CI.
    private const float FrameSeconds = 1f / 30f;

    // Thousands of small clubs, each committing every action with a full sync: in memory where the system has it.
    private static readonly string Scratch = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "bf-fuzz");

    private static readonly string[] SaveKeys =
    {
        CatalogueSave.BasicKey, CatalogueSave.StandardKey, CatalogueSave.PremiumKey, CatalogueSave.BeveragesKey,
        CatalogueSave.SnacksKey, CatalogueSave.AccessoriesKey, CatalogueSave.PileKey,
    };

    private static readonly object[] OddValues =
    {
        -2L, -1L, 0L, 1L, 2L, 3L, 7L, 99L, 100_000L, (long)int.MinValue, (long)int.MaxValue, (long)int.MaxValue + 5, -(long)int.MaxValue * 4,
        "text", "", "1", 1.5, -0.25, new byte[] { 0, 1, 2 },
    };

    private static readonly JsonNode?[] OddFields =
    {
        null, -1, -99999, 0, int.MaxValue, 2.5, "x", "", true, new JsonArray(), new JsonArray(-1, -2), new JsonObject(),
        new JsonObject { ["$ref"] = "club/nothing" }, new JsonObject { ["$ref"] = 5 },
    };

    [Fact]
    public void One_damaged_key_or_record_never_breaks_the_club()
    {
        var seed = int.TryParse(Environment.GetEnvironmentVariable("BRAWNFIELD_FUZZ_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var moved) ? moved : Seed;
        var cases = int.TryParse(Environment.GetEnvironmentVariable("BRAWNFIELD_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultCases;
        var template = Path.Combine(Scratch, Guid.NewGuid().ToString("N"));
        CrashTests.PrepareClub(template);
        var saved = StoredClub.Read(template);
        var failures = new ConcurrentQueue<string>();
        var kinds = new ConcurrentDictionary<string, int>();
        try
        {
            Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 12) }, (i, loop) =>
            {
                if (failures.Count >= 5) loop.Stop();
                var random = new Random(seed + i);
                var dir = Path.Combine(Scratch, Guid.NewGuid().ToString("N"));
                try
                {
                    Directory.CreateDirectory(dir);
                    File.Copy(Path.Combine(template, "brawnfield.db"), Path.Combine(dir, "brawnfield.db"));
                    var damage = Damage(dir, saved, random);
                    kinds.AddOrUpdate(damage.Split(' ')[0], 1, (_, c) => c + 1);
                    var problem = Play(dir, seed + i, saved, damage);
                    if (problem != null) failures.Enqueue($"case {i} ({damage}): {problem}");
                }
                finally
                {
                    try { Directory.Delete(dir, true); } catch (IOException) { }
                }
            });
        }
        finally
        {
            try { Directory.Delete(template, true); } catch (IOException) { }
        }
        output.WriteLine($"cases: {cases} from seed {seed} ({string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}), failed: {failures.Count}");
        Assert.True(failures.IsEmpty, string.Join(Environment.NewLine, failures));
    }

    /// <summary>Damages one thing in the copied club; returns what, in words.</summary>
    private static string Damage(string dir, StoredClub saved, Random random)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "brawnfield.db"), Pooling = false }.ToString());
        conn.Open();
        if (random.Next(2) == 0)
        {
            var keys = ClubKeys.ByKey.Keys.ToList();
            var key = keys[random.Next(keys.Count)];
            if (random.Next(8) == 0)
            {
                Sql(conn, "DELETE FROM prefs WHERE key = $k", ("$k", key));
                return $"pref {key} deleted";
            }
            var value = OddValues[random.Next(OddValues.Length)];
            Sql(conn, "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", ("$k", key), ("$v", value));
            return $"pref {key} = {Show(value)}";
        }
        var list = SaveKeys[random.Next(SaveKeys.Length)];
        var text = saved.Text(list) ?? "[]";
        string damaged;
        string what;
        switch (random.Next(6))
        {
            case 0:
                damaged = FuzzText(random, text);
                what = "text mutated";
                break;
            case 1:
            {
                var records = JsonNode.Parse(text)!.AsArray();
                if (records.Count == 0) goto default;
                records.RemoveAt(random.Next(records.Count));
                damaged = records.ToJsonString();
                what = "a record removed";
                break;
            }
            case 2:
            {
                var records = JsonNode.Parse(text)!.AsArray();
                records.Add(records.Count > 0 ? records[random.Next(records.Count)]!.DeepClone() : new JsonObject());
                damaged = records.ToJsonString();
                what = "a record added";
                break;
            }
            default:
            {
                var records = JsonNode.Parse(text)!.AsArray();
                if (records.Count == 0)
                {
                    damaged = "[{}]";
                    what = "an empty record";
                    break;
                }
                var r = random.Next(records.Count);
                var record = records[r]!.AsObject();
                var fields = record.Select(f => f.Key).ToList();
                var field = fields[random.Next(fields.Count)];
                if (random.Next(5) == 0)
                {
                    record.Remove(field);
                    what = $"record {r} without {field}";
                }
                else
                {
                    var odd = OddFields[random.Next(OddFields.Length)];
                    record[field] = odd?.DeepClone();
                    what = $"record {r} {field} = {odd?.ToJsonString() ?? "null"}";
                }
                damaged = records.ToJsonString();
                break;
            }
        }
        Sql(conn, "UPDATE saves SET json = $j WHERE key = $k", ("$j", damaged), ("$k", list));
        return $"save {list}: {what}";
    }

    /// <summary>Null when the club played on as it should after the damage; else what went wrong.</summary>
    private static string? Play(string dir, int seed, StoredClub before, string damage)
    {
        var summary = PlayFor(dir, seed);
        if (summary.Fault != null) return summary.Fault + " while " + summary.FaultActivity;
        // A damaged machine record comes back as the club's initial, unbought machine, so the first few customers
        // may all want what the club no longer has: the club is still playable if, once the bot has had time to
        // buy it back, a customer is served.
        if (summary.Served < 1 && damage.StartsWith("save ", StringComparison.Ordinal))
        {
            summary = PlayFor(dir, seed + 1);
            if (summary.Fault != null) return summary.Fault + " while " + summary.FaultActivity + " (second visit)";
        }
        if (summary.Served < 1) return $"no customer was served ({summary.Refused} refused, {summary.LostToPatience} lost to patience)";
        var after = StoredClub.Read(dir);
        if (after.Pref(TutorialManager.Tutorial) != 1) return "the tutorial reads unfinished";
        if (after.Pref(ClubKeys.GamePlayStartedKey) != 1) return "the first-play grant would come again";
        // Nothing wiped: the progress keys are all still there (the bot may well have spent the cash down, though).
        foreach (var key in new[] { ConstantManager.totalCash, LevelManager.LevelKey, LevelManager.XPKey, MembershipPanel.OneTimeTutorialPanelShow })
            if (!damage.StartsWith($"pref {key} ", StringComparison.Ordinal) && !after.Has(key, pref: true)) return $"'{key}' is gone from the store";
        // Every machine the club owned and the damage did not touch is still owned.
        foreach (var list in new[] { CatalogueSave.BasicKey, CatalogueSave.AccessoriesKey })
        {
            if (damage.StartsWith("save " + list, StringComparison.Ordinal)) continue;
            for (var i = 0; before.Owned(list, i); i++)
                if (!after.Owned(list, i)) return $"{list}[{i}] is no longer owned";
        }
        return null;
    }

    private static AutoplaySummary PlayFor(string dir, int seed) =>
        new AutoplayRun(new AutoplayOptions { GameHours = PlaySeconds / 3600, Seed = seed, DataDir = dir, FrameSeconds = FrameSeconds }).Run();

    private static string FuzzText(Random random, string valid)
    {
        if (random.Next(4) == 0)
        {
            var bytes = new byte[random.Next(0, 300)];
            random.NextBytes(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
        var s = new StringBuilder(valid);
        for (var n = 1 + random.Next(4); n > 0; n--)
        {
            var at = s.Length == 0 ? 0 : random.Next(s.Length);
            switch (random.Next(4))
            {
                case 0:
                    if (s.Length > 0) s[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    s.Remove(at, Math.Min(s.Length - at, random.Next(1, 40)));
                    break;
                case 2:
                    s.Insert(at, s.ToString(at, Math.Min(s.Length - at, random.Next(1, 60))));
                    break;
                default:
                    s.Length = at;
                    break;
            }
        }
        return s.ToString();
    }

    private static string Show(object value) => value switch
    {
        string t => $"'{t}'",
        byte[] b => $"{b.Length} bytes",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString()!,
    };

    private static void Sql(SqliteConnection conn, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }
}
