using System.Collections.Concurrent;
using System.Diagnostics;
using Brawnfield.Autoplay;
using Brawnfield.Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Brawnfield.Autoplay.Tests;

/// <summary>
/// The real program plays headless with the bot and saves every few frames, journalling each store write and
/// each commit on its standard output; it is killed (SIGKILL) at a random moment, and the data folder is opened
/// again with a fresh engine: both stores must open, and every value committed before the kill must be there.
/// </summary>
public class CrashTests(ITestOutputHelper output)
{
    private const int Lanes = 8;
    private const int KillsPerLane = 30;
    private const int Seed = 4242;

    [Fact]
    public void Killed_at_random_moments_during_play_and_saves_every_committed_value_survives()
    {
        var program = DesktopProgram();
        var survived = 0;
        var duringSaves = 0;
        var problems = new ConcurrentQueue<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var random = new Random(Seed + lane);
            var dir = Path.Combine(Path.GetTempPath(), "bf-crash-tests", Guid.NewGuid().ToString("N"));
            var model = new StoreModel();
            try
            {
                for (var k = 0; k < KillsPerLane && problems.IsEmpty; k++)
                {
                    var delay = TimeSpan.FromMilliseconds(random.Next(400, 2200));
                    var lines = RunAndKill(program, dir, Seed + lane * 1000 + k, delay);
                    var inSave = model.Read(lines);
                    var problem = Reopen(dir, model);
                    if (problem != null)
                    {
                        problems.Enqueue($"lane {lane}, kill {k} after {delay.TotalMilliseconds} ms: {problem}");
                        return;
                    }
                    Interlocked.Increment(ref survived);
                    if (inSave) Interlocked.Increment(ref duringSaves);
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        });
        output.WriteLine($"kills survived: {survived} ({duringSaves} with a save under way)");
        Assert.True(problems.IsEmpty, string.Join(Environment.NewLine, problems));
        Assert.Equal(Lanes * KillsPerLane, survived);
        Assert.True(duringSaves > 0, "no kill landed during a save");
    }

    private static List<string> RunAndKill(string program, string dir, int seed, TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--headless", "--autoplay", "--game-hours", "4", "--seed", seed.ToString(), "--data-dir", dir, "--save-storm" })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var lines = new List<string>();
        var reader = Task.Run(() =>
        {
            // Only whole lines count: a kill can cut the last one short.
            var text = child.StandardOutput.ReadToEnd();
            var end = text.LastIndexOf('\n');
            if (end >= 0) lines.AddRange(text[..end].Split('\n'));
        });
        _ = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(delay)) child.Kill();
        child.WaitForExit();
        reader.Wait();
        return lines;
    }

    private static string? Reopen(string dir, StoreModel model)
    {
        using (var engine = new Engine.Engine(new EngineOptions { DataDir = dir, LogToFile = false, AudioBackend = new SilentAudioBackend() }))
        {
            var prefs = engine.Prefs;
            _ = engine.Saves.FileExists();
            if (engine.Database.MovedAsidePath != null) return $"the database was moved aside: {engine.Log.Messages(LogLevel.Error).FirstOrDefault()}";
            if (!engine.Database.IsPersistent) return "the database could not be opened";
            var errors = engine.Log.Messages(LogLevel.Error);
            if (errors.Count > 0) return "opening logged: " + errors[0];
            foreach (var (key, allowed) in model.Expected("prefs"))
            {
                var actual = prefs.HasKey(key) ? prefs.GetInt(key).ToString() : "";
                if (!allowed.Contains(actual)) return $"preference '{key}' is '{actual}', committed was '{allowed[0]}'";
                model.Settle("prefs", key, actual);
            }
        }
        var saved = new Dictionary<string, string>();
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "brawnfield.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT key, json FROM saves";
            using var rows = cmd.ExecuteReader();
            while (rows.Read()) saved[rows.GetString(0)] = AutoplayRun.Fingerprint(rows.GetString(1));
        }
        foreach (var (key, allowed) in model.Expected("saves"))
        {
            var actual = saved.GetValueOrDefault(key, "");
            if (!allowed.Contains(actual)) return $"save '{key}' is '{actual}', committed was '{allowed[0]}'";
            model.Settle("saves", key, actual);
        }
        return null;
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

    /// <summary>
    /// What the stores must hold, from the child's journal: the last committed value of each key, plus any values
    /// written after it whose commit the kill may have cut from the journal.
    /// </summary>
    private sealed class StoreModel
    {
        private readonly Dictionary<(string, string), string> committed = new();
        private readonly Dictionary<(string, string), List<string>> uncertain = new();

        /// <summary>Takes one run's journal; true when the kill fell inside a transaction that wrote a save.</summary>
        public bool Read(List<string> lines)
        {
            var pending = new List<(string Store, string Key, string Value)>();
            foreach (var line in lines)
            {
                if (line == "committed")
                {
                    foreach (var w in pending) Apply(w.Store, w.Key, w.Value);
                    pending.Clear();
                }
                else if (line == "rolled back") pending.Clear();
                else if (line.StartsWith("writing ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', 4);
                    pending.Add((parts[1], parts[2], parts.Length > 3 ? parts[3] : ""));
                }
            }
            // Written but not reported committed: the kill decides whether it landed.
            foreach (var w in pending)
            {
                if (w.Key == "*")
                {
                    foreach (var key in committed.Keys.Where(k => k.Item1 == w.Store).ToList()) Maybe(key, "");
                    continue;
                }
                Maybe((w.Store, w.Key), w.Value);
            }
            return pending.Any(w => w.Store == "saves");
        }

        public IEnumerable<(string Key, List<string> Allowed)> Expected(string store)
        {
            foreach (var ((s, key), value) in committed)
            {
                if (s != store) continue;
                var allowed = new List<string> { value };
                if (uncertain.TryGetValue((s, key), out var more)) allowed.AddRange(more);
                yield return (key, allowed);
            }
        }

        /// <summary>The reopened store settled the question: its value is now the committed one.</summary>
        public void Settle(string store, string key, string value)
        {
            committed[(store, key)] = value;
            uncertain.Remove((store, key));
        }

        private void Apply(string store, string key, string value)
        {
            if (key == "*")
            {
                foreach (var k in committed.Keys.Where(k => k.Item1 == store).ToList()) committed[k] = "";
                return;
            }
            committed[(store, key)] = value;
            uncertain.Remove((store, key));
        }

        private void Maybe((string, string) key, string value)
        {
            if (!committed.ContainsKey(key)) committed[key] = "";
            if (!uncertain.TryGetValue(key, out var list)) uncertain[key] = list = new List<string>();
            list.Add(value);
        }
    }
}
