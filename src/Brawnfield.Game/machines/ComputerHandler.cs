using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The catalogue: machines of the three categories, the two product lines and the vending machines. Loaded from
/// the save store when the club is created, changed in place, written back whole.
/// </summary>
public class ComputerHandler : Behaviour
{
    public List<Machines> basicMachines = new();
    public List<Machines> standardMachines = new();
    public List<Machines> premiumMachines = new();
    public List<ShopProducts> beverages = new();
    public List<ShopProducts> snacks = new();
    public List<AccessoriesProducts> Accessories = new();

    protected override void Awake() => LoadData();

    protected override void Start() => CheckMachinesUnlocked();

    public void LoadData()
    {
        var saves = Engine.Saves;
        if (!saves.FileExists()) return;
        basicMachines = LoadOrKeep(saves, nameof(basicMachines), basicMachines);
        premiumMachines = LoadOrKeep(saves, nameof(premiumMachines), premiumMachines);
        standardMachines = LoadOrKeep(saves, nameof(standardMachines), standardMachines);
        beverages = LoadOrKeep(saves, nameof(beverages), beverages);
        snacks = LoadOrKeep(saves, nameof(snacks), snacks);
        Accessories = LoadOrKeep(saves, nameof(Accessories), Accessories);
    }

    // A key that is missing, unreadable or that does not fit the club keeps the scene's list; the other keys
    // still load. An unreadable key has already been reported by the store, the others are reported here.
    private List<T> LoadOrKeep<T>(SaveStore saves, string key, List<T> initial) where T : class
    {
        if (!saves.HasKey(key))
        {
            Log.Error($"Catalogue: '{key}' is missing from the save; the club's initial list is kept.");
            return initial;
        }
        var loaded = saves.Load<T>(key);
        if (loaded == null) return initial;
        var misfit = Misfit(loaded, initial);
        if (misfit == null) return loaded;
        Log.Error($"Catalogue: '{key}' in the save does not fit the club ({misfit}); the club's initial list is kept.");
        return initial;
    }

    // The screens, the stations and the customers index these lists by the scene's own numbering and use the
    // objects they point to, so a saved list must have the scene's length, no lost objects and sound levels.
    private static string? Misfit<T>(List<T> loaded, List<T> initial) where T : class
    {
        if (loaded.Count != initial.Count) return $"{loaded.Count} records where the club has {initial.Count}";
        for (var i = 0; i < loaded.Count; i++)
        {
            var record = loaded[i];
            if (record == null) return $"record {i} is empty";
            foreach (var field in typeof(T).GetFields())
            {
                if (field.FieldType.IsValueType || field.FieldType == typeof(string)) continue;
                if (field.GetValue(initial[i]) != null && field.GetValue(record) == null) return $"record {i} has no {field.Name}";
            }
            if (record is Machines m && (m.totalLevel < 1 || m.currentLevel < 0 || m.currentLevel >= m.totalLevel
                                         || m.upgradePrice.Length < m.totalLevel || m.weightLoss.Length < m.totalLevel || m.MachineSpeed.Length < m.totalLevel))
                return $"record {i} has levels that do not add up";
        }
        return null;
    }

    public void CheckMachinesUnlocked()
    {
        foreach (var list in new[] { basicMachines, standardMachines, premiumMachines })
            foreach (var machine in list)
                machine._MachineObject?.SetActive(machine.isPurchased);
        foreach (var vending in Accessories)
            vending.AccessoriesObject?.SetActive(vending.isPurchased);
    }

    /// <summary>Writes all six lists as one transaction, so a crash never leaves half a catalogue.</summary>
    public void SaveData()
    {
        var saves = Engine.Saves;
        Engine.Database.Batch(() =>
        {
            saves.Save(nameof(basicMachines), basicMachines);
            saves.Save(nameof(standardMachines), standardMachines);
            saves.Save(nameof(premiumMachines), premiumMachines);
            saves.Save(nameof(beverages), beverages);
            saves.Save(nameof(snacks), snacks);
            saves.Save(nameof(Accessories), Accessories);
        });
    }
}
