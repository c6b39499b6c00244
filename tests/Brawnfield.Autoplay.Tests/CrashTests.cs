using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Brawnfield.Autoplay;
using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Brawnfield.Autoplay.Tests;

/// <summary>
/// The real program plays headless with the bot, journalling every transaction and write on its standard
/// output, and is killed: at random moments (SIGKILL from here), and at each commit boundary of each player
/// action (it kills itself just before or just after the Nth commit of that action). After every kill the data
/// folder is opened again and judged by the game's rules: each action wholly done or not at all, nothing that
/// was committed gone back, the tutorial done only with its machine owned, level, XP and unlocks that agree
/// with the tables, no cash below zero. The same folder then plays on, so the club grows from kill to kill.
/// </summary>
public class CrashTests(ITestOutputHelper output)
{
    private const int Seed = 4242;
    private const int RandomLanes = 6;
    private const int RandomKillsPerLane = 15;

    /// <summary>Actions a club past its tutorial keeps doing (from a prepared club whose level is about to change).</summary>
    private static readonly string[] ClubActions =
    {
        "upgrade machine", "shop purchase", "buy vending machine", "vending sale", "level change",
        "accept customer", "xp gain", "xp loss", "customer pays", "collect the pile", "cleaning point",
    };

    /// <summary>Actions of a store that starts over: reached by pressing RESET PROGRESS and leaving a tutorial.</summary>
    private static readonly string[] FreshActions = { "reset progress", "tutorial wipe", "first play", "unlock defaults", "buy machine", "tutorial end" };

    [Fact]
    public void Killed_at_every_commit_boundary_and_at_random_the_club_is_never_torn()
    {
        var program = DesktopProgram();
        var report = new ConcurrentDictionary<string, int>();
        var tears = new ConcurrentQueue<string>();
        var unreached = new ConcurrentQueue<string>();
        var randomKills = 0;

        var boundaryRuns = new List<(KillPoint Point, bool Fresh)>();
        foreach (var (actions, fresh) in new[] { (ClubActions, false), (FreshActions, true) })
            foreach (var action in actions)
                foreach (var after in new[] { false, true })
                    foreach (var n in new[] { 1, 2 })
                        boundaryRuns.Add((new KillPoint(action, n, after), fresh));

        var lanes = new List<Action>();
        // Boundary lanes: one folder each for a run of kill points, the club carrying on from kill to kill.
        const int boundaryLanes = 8;
        for (var lane = 0; lane < boundaryLanes; lane++)
        {
            var mine = boundaryRuns.Where((_, i) => i % boundaryLanes == lane).ToList();
            var laneSeed = Seed + lane;
            lanes.Add(() =>
            {
                using var folder = new LaneFolder();
                var model = new ClubModel();
                var k = 0;
                foreach (var (point, fresh) in mine)
                {
                    if (!tears.IsEmpty) return;
                    if (!fresh) PrepareClub(folder.Path);
                    model.Start(folder.Path);
                    var run = RunChild(program, folder.Path, laneSeed * 100 + k++, point, fresh, null);
                    var verdict = Judge(run, folder.Path, model);
                    if (verdict != null) { tears.Enqueue($"{point}: {verdict}"); return; }
                    if (run.Killed) report.AddOrUpdate(point.Action + (point.AfterCommit ? " after" : " before"), 1, (_, c) => c + 1);
                    else unreached.Enqueue(point.ToString());
                }
            });
        }
        // Random lanes: a fresh club, killed after a random time, again and again.
        for (var lane = 0; lane < RandomLanes; lane++)
        {
            var random = new Random(Seed + 100 + lane);
            var laneSeed = Seed + 200 + lane;
            lanes.Add(() =>
            {
                using var folder = new LaneFolder();
                var model = new ClubModel();
                for (var k = 0; k < RandomKillsPerLane && tears.IsEmpty; k++)
                {
                    var delay = TimeSpan.FromMilliseconds(random.Next(500, 3000));
                    model.Start(folder.Path);
                    var run = RunChild(program, folder.Path, laneSeed * 100 + k, null, lane % 2 == 1, delay);
                    var verdict = Judge(run, folder.Path, model);
                    if (verdict != null) { tears.Enqueue($"random kill {k} of lane {lane} after {delay.TotalMilliseconds} ms: {verdict}"); return; }
                    Interlocked.Increment(ref randomKills);
                }
            });
        }
        Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = 8 }, lanes.ToArray());

        var atBoundaries = report.Values.Sum();
        output.WriteLine($"kills made: {randomKills + atBoundaries} ({randomKills} at random moments, {atBoundaries} at commit boundaries)");
        output.WriteLine("kills at each boundary (just before / just after the commit):");
        foreach (var action in ClubActions.Concat(FreshActions))
            output.WriteLine($"  {action}: {report.GetValueOrDefault(action + " before")} / {report.GetValueOrDefault(action + " after")}");
        if (!unreached.IsEmpty) output.WriteLine($"boundaries a run did not reach: {string.Join(", ", unreached)}");
        output.WriteLine($"tears: {tears.Count}");

        Assert.True(tears.IsEmpty, string.Join(Environment.NewLine, tears));
        foreach (var action in ClubActions.Concat(FreshActions))
            foreach (var phase in new[] { " before", " after" })
                Assert.True(report.GetValueOrDefault(action + phase) > 0, $"no kill landed {phase.Trim()} a commit of '{action}'");
    }

    // The judge is only worth its verdicts if it sees a tear: with every write committed on its own, it must.
    [Theory]
    [InlineData("upgrade machine", false)]
    [InlineData("collect the pile", false)]
    [InlineData("shop purchase", true)]
    [InlineData("tutorial end", true)]
    [InlineData("reset progress", true)]
    public void With_actions_split_into_lone_writes_the_judge_finds_the_tear(string action, bool fresh)
    {
        using var folder = new LaneFolder();
        if (!fresh) PrepareClub(folder.Path);
        var model = new ClubModel();
        model.Start(folder.Path);
        var run = RunChild(DesktopProgram(), folder.Path, 3, new KillPoint(action, 1, AfterCommit: true), fresh, null, split: true);
        Assert.True(run.Killed, Tail(run.Output) + run.Errors);
        var verdict = Judge(run, folder.Path, model);
        Assert.NotNull(verdict);
        output.WriteLine(verdict);
    }

    private sealed record ChildRun(List<string> Journal, bool Killed, int ExitCode, string Output, string Errors);

    private static ChildRun RunChild(string program, string dir, int seed, KillPoint? at, bool fresh, TimeSpan? killAfter, bool split = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { program, "--headless", "--autoplay", "--game-hours", "0.5", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--journal" };
        if (at != null) args.AddRange(new[] { "--kill-at", at.ToString() });
        if (fresh) args.AddRange(new[] { "--reset-every", "150" });
        foreach (var a in args) start.ArgumentList.Add(a);
        if (split) start.Environment[StoreJournal.SplitVariable] = "1";
        using var child = Process.Start(start)!;
        var text = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        var killedHere = false;
        if (killAfter is { } delay && !child.WaitForExit(delay))
        {
            child.Kill();
            killedHere = true;
        }
        if (!child.WaitForExit(120_000))
        {
            child.Kill();
            throw new TimeoutException("a child played for two minutes without ending");
        }
        // Only whole lines count: a kill can cut the last one short.
        var all = text.Result;
        var end = all.LastIndexOf('\n');
        var lines = end < 0 ? new List<string>() : all[..end].Split('\n').ToList();
        var killedItself = lines.Count > 0 && lines[^1].StartsWith("killed at ", StringComparison.Ordinal);
        return new ChildRun(lines, killedHere || killedItself, child.ExitCode, all, errors.Result);
    }

    /// <summary>Null when the folder after the run keeps every rule; else what is wrong.</summary>
    private static string? Judge(ChildRun run, string dir, ClubModel model)
    {
        if (!run.Killed && run.ExitCode != 0) return $"the child ended with code {run.ExitCode}: {run.Errors.Trim()} {Tail(run.Output)}";
        var inFlight = model.Read(run.Journal);

        using (var engine = new Engine.Engine(new EngineOptions { DataDir = dir, LogToFile = false, AudioBackend = new SilentAudioBackend() }))
        {
            _ = engine.Prefs;
            _ = engine.Saves.FileExists();
            if (engine.Database.MovedAsidePath != null) return "the database was moved aside: " + engine.Log.Messages(LogLevel.Error).FirstOrDefault();
            if (!engine.Database.IsSaving) return "the database could not be opened: " + engine.Database.NotSavingReason;
            var problems = engine.Log.Messages(LogLevel.Error).Concat(engine.Log.Messages(LogLevel.Warning)).ToList();
            if (problems.Count > 0) return "opening logged: " + problems[0];
        }
        var file = StoredClub.Read(dir);
        return model.Check(file, inFlight) ?? Rules(file);
    }

    private static string Tail(string text) => text.Length <= 600 ? text : text[^600..];

    /// <summary>The game's own rules, as any saved club must keep them.</summary>
    private static string? Rules(StoredClub club)
    {
        var tutorial = club.Pref(TutorialManager.Tutorial);
        if (tutorial == 1 && club.Has(CatalogueSave.BasicKey) && !club.Owned(CatalogueSave.BasicKey, 0))
            return "the tutorial is done but its machine is not owned";
        if (tutorial == 1 && !club.Has(CatalogueSave.BasicKey)) return "the tutorial is done but no club was saved";
        var cash = club.Pref(ConstantManager.totalCash);
        if (cash < 0) return $"the cash is {cash}";
        var level = club.Has(LevelManager.LevelKey, pref: true) ? club.Pref(LevelManager.LevelKey) : 1;
        if (level < 1 || level > ClubKeys.MostLevels) return $"the level is {level}";
        var within = club.Pref(LevelManager.TotalXpKey);
        var xp = club.Pref(LevelManager.XPKey);
        var table = ClubBalance.LevelList;
        var threshold = level > table.Length ? table[^1] : table[level - 1];
        if (xp < 0 || within < 0 || within >= threshold)
            return $"level {level} holds {within} XP within it (threshold {threshold}) and {xp} in all";
        if (level >= 3 && club.Pref(Computer_Panel.standardMachinesUnlocked) != 1) return $"level {level} without Standard open";
        if (level >= 5 && club.Pref(Computer_Panel.premiumMachinesUnlocked) != 1) return $"level {level} without Premium open";
        return null;
    }

    /// <summary>A club past its tutorial, as a player would have it: machines, a vending machine with stock, cash, a level that is about to change.</summary>
    internal static void PrepareClub(string dir)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, Seed = 1, LogToFile = false, InternetReachable = false, AudioBackend = new SilentAudioBackend() });
        var prefs = host.Engine.Prefs;
        prefs.SetInt(TutorialManager.Tutorial, 1);
        prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
        prefs.SetInt(MembershipPanel.OneTimeTutorialPanelShow, 1);
        foreach (var step in new[] { TutorialManager.FirsStepOfTutorial, TutorialManager.SecondStepOfTutorial, TutorialManager.ThirdStepOfTutorial,
                     TutorialManager.FourthStepOfTutorial, TutorialManager.FifthStepOfTutorial, TutorialManager.SixthStepOfTutorial })
            prefs.SetInt(step, 1);
        prefs.SetInt(ConstantManager.totalCash, 3000);
        // At the very first point of level 2: a loss drops a level, and every gain after it climbs back.
        prefs.SetInt(LevelManager.LevelKey, 2);
        prefs.SetInt(LevelManager.XPKey, ClubBalance.HelpingLevelList[1]);
        prefs.SetInt(LevelManager.TotalXpKey, 0);
        host.SetBuildOrder(GameScenes.BuildOrder());
        host.LoadScene(ClubScene.Name);
        host.Advance(0.6f);
        var catalogue = NPCManager.Instance._ComputerHandler;
        foreach (var m in catalogue.basicMachines)
        {
            m.isPurchased = true;
            m.onSale = false;
        }
        catalogue.Accessories[0].isPurchased = true;
        catalogue.Accessories[0].onSale = false;
        catalogue.beverages[0].productsWeCanUse = 20;
        catalogue.SaveData();
    }

    /// <summary>The program in Desktop's own build output, next to this test's configuration.</summary>
    private static string DesktopProgram()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Brawnfield.Desktop", "bin", configuration, "net10.0", "Brawnfield.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("Brawnfield.Desktop.dll was not found; build the solution first.");
    }

    private sealed class LaneFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bf-crash-tests", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// What the stores must hold, from the children's journals: the last committed value of each key, and the
    /// transaction a kill cut short (or whose "committed" line it cut), which must be there whole or not at all.
    /// </summary>
    private sealed class ClubModel
    {
        private readonly Dictionary<(string, string), string> committed = new();
        private string? cutKind;

        /// <summary>
        /// What each kind of action must change, group by group (a group is met by a change of any of its keys):
        /// the goods and the money of a purchase, both stores of a reset, the level and the XP within it.
        /// </summary>
        private static readonly Dictionary<string, string[][]> Changes = new()
        {
            ["buy machine"] = [["prefs totalCash"], ["saves basicMachines", "saves standardMachines", "saves premiumMachines"]],
            ["upgrade machine"] = [["prefs totalCash"], ["saves basicMachines", "saves standardMachines", "saves premiumMachines"]],
            ["shop purchase"] = [["prefs totalCash"], ["saves beverages", "saves snacks"]],
            ["buy vending machine"] = [["prefs totalCash"], ["saves Accessories"]],
            ["collect the pile"] = [["prefs totalCash"], ["saves CounterCashAddition"]],
            ["vending sale"] = [["saves beverages", "saves snacks"], ["saves CounterCashAddition"]],
            ["tutorial end"] = [["prefs Tutorial"], ["saves basicMachines"], ["prefs totalCash"]],
            ["level change"] = [["prefs PlayerLevelSystem"], ["prefs TotalXpAmount"]],
            ["reset progress"] = [["prefs *"], ["saves *"]],
        };

        /// <summary>
        /// Before a run: what the folder holds is what is committed (the last judgement found every committed
        /// value in it, and a prepared club is written straight into it).
        /// </summary>
        public void Start(string dir)
        {
            committed.Clear();
            if (!File.Exists(Path.Combine(dir, "brawnfield.db"))) return;
            foreach (var (store, key, value) in StoredClub.Read(dir).All()) committed[(store, key)] = value;
        }

        /// <summary>Takes one run's journal; returns the writes of the transaction the kill left open, last value per key.</summary>
        public Dictionary<(string Store, string Key), string> Read(List<string> lines)
        {
            var pending = new List<(string Store, string Key, string Value)>();
            cutKind = null;
            foreach (var line in lines)
            {
                if (line.StartsWith("begin ", StringComparison.Ordinal))
                {
                    pending.Clear();
                    cutKind = null;
                }
                else if (line.StartsWith("committing ", StringComparison.Ordinal)) cutKind = line["committing ".Length..];
                else if (line == "committed")
                {
                    foreach (var w in pending) Apply(w.Store, w.Key, w.Value);
                    pending.Clear();
                    cutKind = null;
                }
                else if (line == "rolled back")
                {
                    pending.Clear();
                    cutKind = null;
                }
                else if (line.StartsWith("writing ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', 4);
                    pending.Add((parts[1], parts[2], parts.Length > 3 ? parts[3] : ""));
                }
            }
            var open = new Dictionary<(string, string), string>();
            foreach (var w in pending)
            {
                if (w.Key == "*")
                    foreach (var key in committed.Keys.Where(k => k.Item1 == w.Store).Concat(open.Keys.Where(k => k.Item1 == w.Store)).ToList())
                        open[key] = "";
                else open[(w.Store, w.Key)] = w.Value;
            }
            return open;
        }

        /// <summary>Every committed value is there, and the open transaction shows all of its writes or none.</summary>
        public string? Check(StoredClub file, Dictionary<(string Store, string Key), string> open)
        {
            var landed = new List<string>();
            var missing = new List<string>();
            foreach (var ((store, key), value) in open)
            {
                var before = committed.GetValueOrDefault((store, key), "");
                if (before == value) continue;
                var actual = file.Value(store, key);
                if (actual == value) landed.Add(key);
                else if (actual == before) missing.Add(key);
                else return $"{store} '{key}' is '{actual}': neither '{before}' before the cut transaction nor '{value}' in it";
            }
            if (landed.Count > 0 && missing.Count > 0)
                return $"torn: the cut transaction's {string.Join(", ", landed)} landed but its {string.Join(", ", missing)} did not";
            // Landed, so it must be all there: every change its kind of action makes. (A purchase in the tutorial
            // saves no catalogue yet: that waits for the tutorial's end.)
            if (landed.Count > 0 && cutKind != null && Changes.TryGetValue(cutKind, out var groups))
                foreach (var group in groups)
                {
                    var catalogue = group.Any(g => g.EndsWith("Machines", StringComparison.Ordinal));
                    if (catalogue && cutKind != "tutorial end" && file.Pref(TutorialManager.Tutorial) != 1) continue;
                    if (!group.Any(g => Changed(file, g))) return $"torn: a '{cutKind}' landed without a change of {string.Join(" or ", group)}";
                }
            foreach (var ((store, key), value) in committed)
            {
                if (open.ContainsKey((store, key))) continue;
                var actual = file.Value(store, key);
                if (actual != value) return $"{store} '{key}' is '{actual}', committed was '{value}'";
            }
            // Whatever the open transaction left is now what the file holds.
            foreach (var (key, _) in open) committed[key] = file.Value(key.Store, key.Key);
            return null;
        }

        private bool Changed(StoredClub file, string entry)
        {
            var space = entry.IndexOf(' ');
            var (store, key) = (entry[..space], entry[(space + 1)..]);
            if (key == "*") return file.All().All(v => v.Store != store) && committed.Any(c => c.Key.Item1 == store && c.Value != "");
            return file.Value(store, key) != committed.GetValueOrDefault((store, key), "");
        }

        private void Apply(string store, string key, string value)
        {
            if (key == "*")
            {
                foreach (var k in committed.Keys.Where(k => k.Item1 == store).ToList()) committed[k] = "";
                return;
            }
            committed[(store, key)] = value;
        }
    }
}

/// <summary>What a data folder's database holds, read straight from the file.</summary>
internal sealed class StoredClub
{
    private readonly Dictionary<string, long> prefs = new();
    private readonly Dictionary<string, string> saves = new();

    public static StoredClub Read(string dir)
    {
        var club = new StoredClub();
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "brawnfield.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        conn.Open();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT key, value FROM prefs";
            using var rows = cmd.ExecuteReader();
            while (rows.Read()) club.prefs[rows.GetString(0)] = rows.GetInt64(1);
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT key, json FROM saves";
            using var rows = cmd.ExecuteReader();
            while (rows.Read()) club.saves[rows.GetString(0)] = rows.GetString(1);
        }
        return club;
    }

    /// <summary>As the journal writes it: a preference's number, a save's fingerprint, empty when absent.</summary>
    public string Value(string store, string key) => store == "prefs"
        ? prefs.TryGetValue(key, out var v) ? v.ToString(CultureInfo.InvariantCulture) : ""
        : saves.TryGetValue(key, out var s) ? StoreJournal.Fingerprint(s) : "";

    public IEnumerable<(string Store, string Key, string Value)> All() =>
        prefs.Keys.Select(k => ("prefs", k, Value("prefs", k))).Concat(saves.Keys.Select(k => ("saves", k, Value("saves", k))));

    public string? Text(string key) => saves.GetValueOrDefault(key);

    public int Pref(string key) => prefs.TryGetValue(key, out var v) ? (int)v : 0;

    public bool Has(string key, bool pref = false) => pref ? prefs.ContainsKey(key) : saves.ContainsKey(key);

    public bool Owned(string list, int i) =>
        saves.TryGetValue(list, out var text) && JsonNode.Parse(text) is JsonArray a && i < a.Count && a[i]?["isPurchased"]?.GetValue<bool>() == true;
}
