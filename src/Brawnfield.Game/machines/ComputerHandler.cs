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

    // The stores are checked against each other as soon as the catalogue is in, before anything reads the tutorial.
    protected override void Awake()
    {
        LoadData();
        ClubState.CheckStoredValues();
        ClubState.Reconcile(this);
        Engine.Database.BackUp();
    }

    protected override void Start() => CheckMachinesUnlocked();

    public void LoadData() => CatalogueSave.Load(this);

    public void CheckMachinesUnlocked()
    {
        foreach (var list in new[] { basicMachines, standardMachines, premiumMachines })
            foreach (var machine in list)
                machine._MachineObject?.SetActive(machine.isPurchased);
        foreach (var vending in Accessories)
            vending.AccessoriesObject?.SetActive(vending.isPurchased);
    }

    /// <summary>Writes all six lists (and the counter pile) as one transaction, so a crash never leaves half a catalogue.</summary>
    public void SaveData() => CatalogueSave.Save(this);
}
