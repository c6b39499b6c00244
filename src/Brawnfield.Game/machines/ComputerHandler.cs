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

    // A key that is missing or unreadable keeps the scene's list; the other keys still load. An unreadable key
    // has already been reported by the store, a missing one is reported here: one line either way.
    private List<T> LoadOrKeep<T>(SaveStore saves, string key, List<T> initial)
    {
        if (!saves.HasKey(key))
        {
            Log.Error($"Catalogue: '{key}' is missing from the save; the club's initial list is kept.");
            return initial;
        }
        return saves.Load<T>(key) ?? initial;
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
