/*
 * Tests that game actions reach the database in one piece, using a real GameHost and its files on
 * disk. Setup brings a club to the state an action needs, Facts names the stored values the action
 * must change, and Act performs it through the game's own screens and calls. Meanwhile
 * BoundaryCopies listens to the database's events and copies the files at each one. Run reads the
 * state before and after with ClubFile, then compares every copy with both. The action's name is
 * the key that ties Setup, Facts and Act together.
 */
using System.Text.Json.Nodes;
using Brawnfield.Engine;
using Brawnfield.Game;
using Microsoft.Data.Sqlite;

namespace Brawnfield.Game.Tests;

/// <summary>
/// Each player action, stopped at every commit boundary it has. A kill leaves the files exactly as the process
/// wrote them, so a copy of the database and its journal taken at a boundary, while the game still runs, is
/// what a kill there would leave. Opened again, every copy must show the action wholly done or not done at all,
/// judged by the facts the action changes (its cash and its goods, its level and unlocks, its flags).
/// </summary>
public class ActionBoundaryTests
{
    /// <summary>
    /// A new name needs a case in Facts, which throws without one, and in Act, which silently does
    /// nothing; Run then reports that the facts did not change. Setup falls back to a general club
    /// with 5000 cash.
    /// </summary>
    public static TheoryData<string> Actions => new()
    {
        "buy machine", "upgrade machine", "shop purchase", "buy vending machine", "vending sale", "level up",
        "tutorial end", "reset progress", "tutorial wipe", "collect the pile", "level-up reward", "first play",
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_at_any_boundary_leaves_the_action_wholly_done_or_not_at_all(string action)
    {
        var torn = Run(action, split: false, out var boundaries);
        // Run also returns null when no copy was taken, so without this minimum the test could
        // pass having checked nothing.
        Assert.True(boundaries >= 2, $"only {boundaries} boundaries were seen");
        Assert.Null(torn);
    }

    // The checker is only worth its pass if it sees a tear: with every write committed on its own, it must.
    [Theory]
    [InlineData("buy machine")]
    [InlineData("shop purchase")]
    [InlineData("vending sale")]
    [InlineData("level up")]
    [InlineData("tutorial end")]
    [InlineData("reset progress")]
    public void With_the_actions_split_into_lone_writes_the_same_check_finds_the_tear(string action)
    {
        // With lone commits, a copy taken between two writes holds, say, the new cash beside the
        // old goods, which Run returns as a message instead of null.
        Assert.NotNull(Run(action, split: true, out _));
    }

    /// <summary>Runs one action with a copy of the files taken at each boundary; the first torn copy, or null.</summary>
    private static string? Run(string action, bool split, out int boundaries)
    {
        using var g = Setup(action);
        var facts = Facts(action);
        // Read after Setup has finished, so that its writes belong to the starting state and not
        // to the action.
        var before = ClubFile.Read(g.DataDir);
        // Declared after g and therefore disposed before it, so the handlers come off while the
        // host still exists.
        using var copies = new BoundaryCopies(g);
        g.Engine.Database.SplitActions = split;
        Act(g, action);
        g.Engine.Database.SplitActions = false;
        copies.Stop();
        var after = ClubFile.Read(g.DataDir);

        // A fact that reads the same before and after would count as both done and undone in every
        // copy and could never expose a tear, so all of them must change.
        var changed = facts.Where(f => f.Read(before) != f.Read(after)).ToList();
        Assert.True(changed.Count == facts.Count, $"{action}: the facts that did not change: {string.Join(", ", facts.Except(changed).Select(f => f.Name))}");
        boundaries = copies.Count;
        foreach (var (where, copy) in copies.Taken)
        {
            var state = ClubFile.Read(copy);
            var done = facts.Where(f => f.Read(state) == f.Read(after)).Select(f => f.Name).ToList();
            var undone = facts.Where(f => f.Read(state) == f.Read(before)).Select(f => f.Name).ToList();
            // For "buy machine", a copy with new cash but isPurchased unchanged gives one done and
            // one undone out of two facts, so neither count is full and the copy is torn. A value
            // matching neither end lands in neither list and is reported as well.
            if (done.Count == facts.Count || undone.Count == facts.Count) continue;
            return $"{action}, {where}: done {string.Join(", ", done)}; not done {string.Join(", ", undone)}";
        }
        return null;
    }

    /// <summary>
    /// Read returns text so that numbers, flags and the word "absent" compare alike; Name is used
    /// in the failure messages.
    /// </summary>
    private sealed record Fact(string Name, Func<ClubFile, string> Read);

    private static List<Fact> Facts(string action)
    {
        Fact Pref(string key) => new(key, f => f.Pref(key));
        Fact Field(string list, int i, string field) => new($"{list}[{i}].{field}", f => f.Field(list, i, field));
        var cash = Pref(ConstantManager.totalCash);
        var pile = Field(CatalogueSave.PileKey, 0, nameof(CounterPile.totalCash));
        return action switch
        {
            "buy machine" => new() { cash, Field(CatalogueSave.BasicKey, 1, nameof(Machines.isPurchased)) },
            "upgrade machine" => new() { cash, Field(CatalogueSave.BasicKey, 1, nameof(Machines.currentLevel)) },
            "shop purchase" => new() { cash, Field(CatalogueSave.BeveragesKey, 0, nameof(ShopProducts.productsWeCanUse)) },
            "buy vending machine" => new() { cash, Field(CatalogueSave.AccessoriesKey, 0, nameof(AccessoriesProducts.isPurchased)) },
            "vending sale" => new() { Field(CatalogueSave.BeveragesKey, 2, nameof(ShopProducts.productsWeCanUse)), pile },
            "level up" => new() { Pref(LevelManager.LevelKey), Pref(LevelManager.XPKey), Pref(LevelManager.TotalXpKey), Pref(Computer_Panel.standardMachinesUnlocked) },
            "tutorial end" => new() { Pref(TutorialManager.Tutorial), Field(CatalogueSave.BasicKey, 0, nameof(Machines.isPurchased)), cash },
            "reset progress" => new() { new("preferences", f => f.PrefCount), new("saves", f => f.SaveCount) },
            "tutorial wipe" => new() { new("preferences", f => f.PrefCount), cash },
            "collect the pile" => new() { cash, pile },
            "level-up reward" => new() { cash, Pref(LevelManager.XPKey) },
            "first play" => new() { Pref(ClubKeys.GamePlayStartedKey), cash },
            _ => throw new ArgumentOutOfRangeException(nameof(action)),
        };
    }

    private static GameHost Setup(string action)
    {
        switch (action)
        {
            case "vending sale":
            {
                var g = TrainingDriver.Club(level: 1, set: 5f, vending: true);
                var catalogue = g.Find<ComputerHandler>();
                // Stocks the same entry, index 2, that Facts watches, and saves it so that the
                // state read before the sale already holds 3.
                catalogue.beverages[2].productsWeCanUse = 3;
                catalogue.SaveData();
                return g;
            }
            case "tutorial end":
            case "tutorial wipe":
            {
                var g = DeskDriver.Club(tutorial: 0);
                // The run starts with no tutorial value stored; whatever the 0.6 s of frames write
                // happens before Run takes its first reading.
                g.Engine.Prefs.DeleteKey(TutorialManager.Tutorial);
                g.Advance(0.6f);
                return g;
            }
            case "first play":
            {
                var g = new GameHost();
                // The store exists already (the menu wrote to it) but the club has never been opened.
                g.Engine.Prefs.SetInt(Locating.FirstTimeCountryGet, 0);
                return g;
            }
            default:
            {
                var g = ComputerDriver.Club(cash: 5000, prefs: p =>
                {
                    if (action != "level up") return;
                    // Level 2, five points short of level 3.
                    p.SetInt(LevelManager.LevelKey, 2);
                    p.SetInt(LevelManager.XPKey, ClubBalance.HelpingLevelList[1] + ClubBalance.LevelList[1] - 5);
                    p.SetInt(LevelManager.TotalXpKey, ClubBalance.LevelList[1] - 5);
                });
                var catalogue = g.Find<ComputerHandler>();
                catalogue.basicMachines[0].isPurchased = true;
                catalogue.basicMachines[0].onSale = false;
                // Machine 1 must be owned before it can be upgraded; for "buy machine" it stays
                // unowned so that isPurchased has something to change.
                if (action == "upgrade machine") catalogue.basicMachines[1].isPurchased = true;
                if (action == "shop purchase") ShopDriver.OwnVendingMachine(g);
                // Saved after the edits above, so they are on disk before the action and are not
                // mistaken for part of it.
                catalogue.SaveData();
                if (action == "collect the pile")
                {
                    var pile = UIManager.Instance.CounterCashAddition;
                    pile.GameObject.SetActive(true);
                    // Something has to lie in the pile, because Run demands that both the pile and
                    // the cash change when it is collected.
                    pile.setCashStack(190f);
                }
                return g;
            }
        }
    }

    private static void Act(GameHost g, string action)
    {
        switch (action)
        {
            case "buy machine":
            case "upgrade machine":
            {
                var screen = EquipmentDriver.Open(g);
                // Selects the tile first, as the buy and upgrade buttons act on the selected
                // machine; index 1 is the one Facts reads.
                ComputerDriver.Press(g, EquipmentDriver.TileButton(screen.basicGymEquipments[1]));
                ComputerDriver.Press(g, action == "buy machine" ? screen.buyButton : screen.upgradeButton);
                break;
            }
            case "shop purchase":
            {
                var shop = ShopDriver.Open(g);
                ComputerDriver.Press(g, ShopDriver.Tile(shop.beverageItems, 0));
                ComputerDriver.Press(g, shop.Increment_Btn);
                ComputerDriver.Press(g, shop.Increment_Btn);
                ComputerDriver.Press(g, shop.buyButton);
                break;
            }
            case "buy vending machine":
            {
                ComputerDriver.OpenComputer(g);
                var panel = ComputerDriver.OpenPage(g, 3).GetComponent<Accessories_Panel>()!;
                ComputerDriver.Press(g, panel.buyButton);
                break;
            }
            case "vending sale":
            {
                var npc = TrainingDriver.Member(g, NPC_Category.Basic);
                var place = NPCManager.Instance._VendingQueue[0];
                place.isOccupied = true;
                npc.StartRoutine(npc.checkVendinMachineReached(place._Vending_Queue, npc.GameObject, true, 0, 2, 0));
                // Puts the agent straight onto the queue place instead of letting it walk, so the
                // routine can carry on within the 1 s allowed below. A timeout throws, which
                // separates a customer who never arrived from a torn save.
                npc._NPCAgent.Warp(place._Vending_Queue.Position);
                if (!g.Host.AdvanceUntil(() => npc.WorkoutCanvas.ActiveSelf, 1f)) throw new InvalidOperationException("Never at the machine.");
                break;
            }
            case "level up":
                // Setup left the player five points short, so ten points cross the threshold, and
                // this single call must move level, XP, total XP and the unlock together.
                LevelManager.Instance.AddXP(10);
                break;
            case "tutorial end":
            {
                // The tutorial's purchase waits for this save; the first customer is then accepted at the desk.
                var catalogue = g.Find<ComputerHandler>();
                catalogue.basicMachines[0].isPurchased = true;
                catalogue.basicMachines[0].onSale = false;
                var panel = DeskDriver.OpenDesk(g, DeskDriver.CustomerAtFront(g));
                // One press has to store the end of the tutorial, the machine marked above only in
                // memory, and the cash.
                ComputerDriver.Press(g, panel.IssueMemberShipBtn);
                break;
            }
            case "reset progress":
                new GameObject("Settings").AddComponent<SettingsPanel>();
                ClubState.ResetProgress();
                break;
            case "tutorial wipe":
                // No wipe is called directly: going to the menu from the club Setup left in its
                // tutorial is what must empty the preferences.
                g.LoadMenu();
                g.Step();
                break;
            case "collect the pile":
                UIManager.Instance.CounterCashAddition.GiveTotalCash();
                break;
            case "level-up reward":
            {
                var screen = UIManager.Instance.Level_Up;
                screen.GameObject.SetActive(true);
                screen.AnimateCashAndXp();
                // The reward is animated, so the frames have to run before its cash and XP can be
                // read back.
                g.Advance(1.2f);
                break;
            }
            case "first play":
                g.LoadClub();
                g.Advance(0.6f);
                break;
        }
    }

    /// <summary>Copies of the database files taken before every statement, before every commit and after it.</summary>
    private sealed class BoundaryCopies : IDisposable
    {
        private readonly GameHost g;
        /// <summary>
        /// A fresh GUID per instance keeps tests running at the same time out of each other's
        /// copies.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "bf-boundaries", Guid.NewGuid().ToString("N"));
        private bool stopped;

        public BoundaryCopies(GameHost g)
        {
            this.g = g;
            var db = g.Engine.Database;
            // Event handlers run synchronously, so the database waits at the boundary until the
            // files have been copied.
            db.Writing += OnWriting;
            db.Committing += OnCommitting;
            db.TransactionEnded += OnEnded;
        }

        public List<(string Where, string Dir)> Taken { get; } = new();
        public int Count => Taken.Count;

        private void OnWriting(string store, string key, string value) => Take($"before writing {store} {key}");
        private void OnCommitting(string name) => Take($"before committing '{name}'");
        private void OnEnded(bool committed) => Take(committed ? "after a commit" : "after a rollback");

        private void Take(string where)
        {
            // Unsubscribing does not affect an event already being raised, so the flag stops a
            // late call from adding a copy.
            if (stopped) return;
            // Folders are numbered 0, 1, 2 and so on by the copies already listed, so no two share
            // one.
            var dir = Path.Combine(root, Taken.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            // In write-ahead mode recent commits may exist only in the -wal file, and a copy
            // without it would look older than the moment it stands for. SQLite rebuilds its
            // shared-memory file by itself, so that one is not needed.
            foreach (var suffix in new[] { "", "-wal" })
            {
                var from = Path.Combine(g.DataDir, "brawnfield.db" + suffix);
                if (!File.Exists(from)) continue;
                // The game still has these files open for writing, so the share mode must permit
                // that or the open could be refused.
                using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var dst = File.Create(Path.Combine(dir, "brawnfield.db" + suffix));
                src.CopyTo(dst);
            }
            // Listed only once the copying is finished, so Run never reads a half-made folder.
            Taken.Add((where, dir));
        }

        public void Stop()
        {
            // Safe to repeat, and it is: Run calls Stop, then Dispose calls it again, and removing
            // a handler that is already gone does nothing.
            stopped = true;
            var db = g.Engine.Database;
            db.Writing -= OnWriting;
            db.Committing -= OnCommitting;
            db.TransactionEnded -= OnEnded;
        }

        public void Dispose()
        {
            Stop();
            // A leftover temporary folder should not fail a test. This also covers a root never
            // created because no copy was taken, as DirectoryNotFoundException is an IOException.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

/// <summary>What a database file holds, read as a fresh program would find it.</summary>
internal sealed class ClubFile
{
    private readonly Dictionary<string, long> prefs = new();
    private readonly Dictionary<string, JsonNode?> saves = new();

    public static ClubFile Read(string dir)
    {
        var file = new ClubFile();
        var path = Path.Combine(dir, "brawnfield.db");
        // No database means an empty club: preferences and fields read as "absent" and both counts
        // as "none".
        if (!File.Exists(path)) return file;
        // Pooling is off so that disposing the connection really releases the file, which lets the
        // copies be deleted. On opening, SQLite recovers from the journal beside the file and
        // ignores writes that were never committed, just as after a kill.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT key, value FROM prefs";
            using var rows = cmd.ExecuteReader();
            while (rows.Read()) file.prefs[rows.GetString(0)] = rows.GetInt64(1);
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT key, json FROM saves";
            using var rows = cmd.ExecuteReader();
            while (rows.Read()) file.saves[rows.GetString(0)] = JsonNode.Parse(rows.GetString(1));
        }
        return file;
    }

    /// <summary>
    /// Reports only empty or not empty, so the exact number of rows plays no part in the
    /// comparison.
    /// </summary>
    public string PrefCount => prefs.Count == 0 ? "none" : "some";
    public string SaveCount => saves.Count == 0 ? "none" : "some";

    public string Pref(string key) => prefs.TryGetValue(key, out var v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent";

    /// <summary>
    /// A missing list, one that is not an array, an index past its end, a null element and a
    /// missing or null field all read as "absent". Otherwise the value's JSON text is returned,
    /// such as true or 3.
    /// </summary>
    public string Field(string list, int i, string field) =>
        saves.TryGetValue(list, out var node) && node is JsonArray a && i < a.Count && a[i]?[field] is { } value ? value.ToJsonString() : "absent";
}
