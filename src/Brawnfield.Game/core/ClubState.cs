using System.Globalization;
using System.Text.Json;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The club's saved state over the two stores: typed reads and writes of the preference keys (every stored
/// value brought into range, once, with a warning naming its key), the player's actions as one transaction
/// each, the tutorial wipe and the full reset, and the check that the two stores agree when the club opens.
/// <see cref="PlayerPrefs"/>, the catalogue's load and save and the pile are thin calls into here.
/// </summary>
public static class ClubState
{
    private static Engine.Engine Engine => Brawnfield.Engine.Engine.Current;
    private static PreferenceStore Prefs => Engine.Prefs;

    // ---- typed reads ----

    public static bool TutorialDone => Read(ClubKeys.Tutorial) == 1;

    /// <summary>The value under a declared key, in range (0 when absent).</summary>
    public static int Read(StoredInt key) => GetInt(key.Key);

    /// <summary>A screen's remembered selection, in 0 … <paramref name="count"/> − 1.</summary>
    public static int ReadIndex(StoredInt key, int count)
    {
        var value = GetInt(key.Key);
        if (count <= 0 || value < count) return value;
        return Repair(key.Key, value, count - 1, $"0…{count - 1}");
    }

    /// <summary>
    /// The stored value, or <paramref name="defaultValue"/> when the key is absent. A declared key holding a
    /// value the game cannot use is brought into range, stored so, and reported once.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        var prefs = Prefs;
        if (!prefs.HasKey(key)) return defaultValue;
        var value = prefs.GetInt(key);
        if (!ClubKeys.ByKey.TryGetValue(key, out var declared) || declared.Fits(value)) return value;
        return Repair(key, value, declared.Repaired(value), $"{declared.Min}…{(declared.IsIndex ? "the screen's count" : declared.Max.ToString(CultureInfo.InvariantCulture))}");
    }

    // Stored back in range, so the warning is said once and every later read agrees.
    private static int Repair(string key, int value, int repaired, string range)
    {
        Engine.Log.Warning($"Stored '{key}' was {value}, outside {range}; it is {repaired} now.");
        Prefs.SetInt(key, repaired);
        return repaired;
    }

    /// <summary>
    /// When the club opens: every declared key that has a fixed range is read once, so a value no behaviour
    /// would read today is still brought into range (the screens' selections are checked as their screens open).
    /// </summary>
    public static void CheckStoredValues()
    {
        using var action = BeginAction("check stored values");
        foreach (var key in ClubKeys.ByKey.Values)
            if (!key.IsIndex) GetInt(key.Key);
        action.Commit();
    }

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    public static void Write(StoredInt key, int value) => Prefs.SetInt(key.Key, value);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    // ---- actions ----

    /// <summary>
    /// Opens one player action: every store write until <see cref="StoreTransaction.Commit"/> lands together or
    /// not at all, whatever stops the game. Actions inside actions join the outer one.
    /// </summary>
    public static StoreTransaction BeginAction(string name) => Engine.Database.Begin(name);

    /// <summary>RESET PROGRESS: both stores emptied in one go, so no half-reset club can ever load.</summary>
    public static void ResetProgress()
    {
        using var action = BeginAction("reset progress");
        Prefs.DeleteAll();
        Engine.Saves.DeleteAll();
        action.Commit();
    }

    // ---- the tutorial's wipe ----

    /// <summary>
    /// True only when the tutorial is known to be unfinished: "Tutorial" holds 0, or has never been written and
    /// no unreadable value of it was moved aside, and no saved club shows the tutorial's machine bought. A store
    /// that merely cannot tell is never wiped.
    /// </summary>
    public static bool TutorialReallyUnfinished
    {
        get
        {
            var prefs = Prefs;
            var key = ClubKeys.Tutorial.Key;
            var zero = prefs.HasKey(key) ? prefs.GetInt(key) == 0 : !prefs.WasQuarantined(key);
            return zero && !SavedTutorialMachineOwned();
        }
    }

    /// <summary>Forgets an unfinished tutorial's visit: the preference store is emptied when it really is unfinished.</summary>
    public static void WipeUnfinishedTutorial()
    {
        if (!TutorialReallyUnfinished) return;
        using var action = BeginAction("tutorial wipe");
        Prefs.DeleteAll();
        action.Commit();
    }

    // Looks at the saved Basic list's first record without building it: the club's objects may not exist now.
    private static bool SavedTutorialMachineOwned()
    {
        var text = Engine.Saves.Text(CatalogueSave.BasicKey);
        if (text == null) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Array && root.GetArrayLength() > 0
                   && root[0].ValueKind == JsonValueKind.Object
                   && root[0].TryGetProperty(nameof(Machines.isPurchased), out var owned) && owned.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // ---- the stores agree ----

    /// <summary>
    /// When the club opens: the tutorial is over exactly when its machine (the first Basic one) is owned. A
    /// store that lost one half (an unreadable "Tutorial", a damaged record) would leave the player locked in
    /// the tutorial's computer screen or without the machine they bought, so the half that remains wins. And a
    /// tutorial that runs starts at its first step: steps marked done by an earlier, unwiped run would never end;
    /// and a finished one has all its steps done, as it left them: a step that reads undone would run again in
    /// the middle of the club (a lost "SecondStepTutorial" freezes the player at the computer).
    /// </summary>
    public static void Reconcile(ComputerHandler catalogue)
    {
        if (catalogue.basicMachines.Count == 0) return;
        ReconcileTutorialMachine(catalogue);
        var done = TutorialDone;
        var want = done ? 1 : 0;
        var stale = TutorialSteps.Where(step => GetInt(step.Key) != want && (done || HasKey(step.Key))).ToList();
        if (stale.Count == 0) return;
        var names = string.Join(", ", stale.Select(s => "'" + s.Key + "'"));
        Engine.Log.Warning(done
            ? $"The tutorial is done but its steps {names} read undone; they are marked done."
            : $"The tutorial reads unfinished but its steps {names} read done; it starts from its first step.");
        using var action = BeginAction(done ? "finish the tutorial's steps" : "restart the tutorial");
        foreach (var step in stale) Write(step, want);
        action.Commit();
    }

    private static readonly StoredInt[] TutorialSteps =
        { ClubKeys.FirstStep, ClubKeys.SecondStep, ClubKeys.ThirdStep, ClubKeys.FourthStep, ClubKeys.FifthStep, ClubKeys.SixthStep };

    private static void ReconcileTutorialMachine(ComputerHandler catalogue)
    {
        var machine = catalogue.basicMachines[0];
        var saved = Engine.Saves.HasKey(CatalogueSave.BasicKey);
        var done = TutorialDone;
        if (!done && machine.isPurchased && saved)
        {
            Engine.Log.Warning($"The saved club owns '{machine.machineName}', the tutorial's machine, but the tutorial reads unfinished; it counts as done.");
            Write(ClubKeys.Tutorial, 1);
        }
        else if (done && !machine.isPurchased && saved)
        {
            Engine.Log.Warning($"The tutorial is done but the saved club does not own '{machine.machineName}', the machine bought in it; it is owned again.");
            using var action = BeginAction("reconcile the stores");
            machine.isPurchased = true;
            machine.onSale = false;
            CatalogueSave.Save(catalogue);
            action.Commit();
        }
    }
}
