using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The named places of the club, gathered while the scene is built so later steps can wire them up.</summary>
public sealed class ClubPlaces
{
    public Transform Root = null!;
    public Transform Spawn = null!;
    public Transform Exit = null!;
    public BoxCollider ExitTrigger = null!;
    public GameObject EntranceDoor = null!;
    public GameObject EntranceDoorLeaf = null!;
    public GameObject ExitBarrier = null!;
    public readonly List<Transform> DeskQueue = new();
    public Transform PlayerAtDesk = null!;
    public Transform DeskCamera = null!;
    public Transform CashPile = null!;
    public GameObject Computer = null!;
    public BoxCollider TutorialTrigger = null!;
    public readonly List<Transform> MenCubicles = new();
    public readonly List<Transform> WomenCubicles = new();
    public readonly List<Transform> MenWaiting = new();
    public readonly List<Transform> WomenWaiting = new();
    public readonly List<GameObject> MenDoors = new();
    public readonly List<GameObject> WomenDoors = new();
    /// <summary>Per category: the machine's base (where its model goes), the customer's spot and the waiting line.</summary>
    public readonly List<Transform>[] MachineBases = { new(), new(), new() };
    public readonly List<Transform>[] MachineSpots = { new(), new(), new() };
    public readonly List<List<Transform>>[] MachineLines = { new(), new(), new() };
    public Transform VendingBase = null!;
    public readonly List<Transform> VendingSpots = new();
    public readonly List<Transform> TrashSpots = new();
    public Transform CharactersHolder = null!;
}
