using System.Diagnostics;
using System.Globalization;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>A commit boundary to stop at: the Nth transaction of an action, just before or just after its commit.</summary>
public sealed record KillPoint(string Action, int Occurrence, bool AfterCommit)
{
    public override string ToString() => $"{Action}:{Occurrence}:{(AfterCommit ? "after" : "before")}";

    public static bool TryParse(string text, out KillPoint? point)
    {
        point = null;
        var parts = text.Split(':');
        if (parts.Length != 3 || parts[0].Length == 0) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return false;
        if (parts[2] is not ("before" or "after")) return false;
        point = new KillPoint(parts[0], n, parts[2] == "after");
        return true;
    }

    public static KillPoint Parse(string text) => TryParse(text, out var p) ? p! : throw new FormatException($"not a kill point: '{text}'");
}

/// <summary>
/// Watches the game's database during an autoplay run: counts the saves that reached the disk, journals every
/// transaction with its writes for the crash test, and stops the process at a chosen commit boundary the way
/// a kill would (no clean-up, no flush of anything but the journal).
/// </summary>
public sealed class StoreJournal
{
    private readonly AutoplayOptions options;
    private readonly AutoplaySummary summary;
    private readonly HashSet<string> keysWritten = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    private string name = "";
    private bool saving;
    private bool killAfterCommit;
    private bool levelChanged;
    private string? level;

    public StoreJournal(Engine.Engine engine, AutoplayOptions options, AutoplaySummary summary)
    {
        this.options = options;
        this.summary = summary;
        var db = engine.Database;
        if (engine.Prefs.HasKey(LevelManager.LevelKey)) level = engine.Prefs.GetInt(LevelManager.LevelKey).ToString(CultureInfo.InvariantCulture);
        // Split for a test: every write commits alone, the tears this would cause are what the crash test must see.
        if (Environment.GetEnvironmentVariable(SplitVariable) == "1") db.SplitActions = true;
        db.TransactionBegun += Begun;
        db.Writing += Writing;
        db.Committing += Committing;
        db.Committed += Committed;
        db.TransactionEnded += Ended;
    }

    /// <summary>Set to 1 in a child's environment, its actions are split into lone writes (the crash test's own check).</summary>
    public const string SplitVariable = "BRAWNFIELD_TEST_SPLIT_ACTIONS";

    /// <summary>
    /// What kind of action a transaction is. Two are told apart by what they write: a level change is a
    /// transaction that moves the stored level, the tutorial's end an accept that writes the "Tutorial" flag.
    /// </summary>
    public static string Kind(string name, bool levelChanged, IReadOnlySet<string> keys)
    {
        if (levelChanged) return "level change";
        if (name == "accept customer" && keys.Contains(TutorialManager.Tutorial)) return "tutorial end";
        return name;
    }

    private void Begun(string transaction)
    {
        name = transaction;
        keysWritten.Clear();
        levelChanged = false;
        saving = false;
        options.Journal?.WriteLine("begin " + transaction);
    }

    private void Writing(string store, string key, string value)
    {
        if (store == "saves") saving = true;
        keysWritten.Add(key);
        if (store == "prefs" && key == "*") level = null;
        if (store == "prefs" && key == LevelManager.LevelKey)
        {
            levelChanged |= level != null && level != value;
            level = value;
        }
        options.Journal?.WriteLine($"writing {store} {key} {(store == "saves" ? Fingerprint(value) : value)}");
    }

    private void Committing(string transaction)
    {
        var kind = Kind(name, levelChanged, keysWritten);
        options.Journal?.WriteLine("committing " + kind);
        if (options.KillAt is not { } at || kind != at.Action) return;
        var n = seen[at.Action] = seen.GetValueOrDefault(at.Action) + 1;
        if (n != at.Occurrence) return;
        if (at.AfterCommit) killAfterCommit = true;
        else Kill(at);
    }

    private void Ended(bool committed)
    {
        if (committed && saving) summary.SavesMade++;
        saving = false;
        if (options.Journal is { } journal)
        {
            journal.WriteLine(committed ? "committed" : "rolled back");
            journal.Flush();
        }
    }

    private void Committed(string transaction)
    {
        if (killAfterCommit) Kill(options.KillAt!);
    }

    private void Kill(KillPoint at)
    {
        options.Journal?.WriteLine($"killed at {at}");
        options.Journal?.Flush();
        Process.GetCurrentProcess().Kill();
        // The signal takes a moment to land; nothing more may happen meanwhile.
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>A short stable fingerprint of a saved text (FNV-1a over its UTF-16 units), empty for a deletion.</summary>
    public static string Fingerprint(string text)
    {
        if (text.Length == 0) return "";
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return hash.ToString("x8", CultureInfo.InvariantCulture) + ":" + text.Length.ToString(CultureInfo.InvariantCulture);
    }
}
