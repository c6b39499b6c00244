using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The customers' side of one gym machine: who is on it and its waiting line. Entry i of a category's list is
/// the same machine as entry i of that category's catalogue list.
/// </summary>
public class MachinePropertiesForNPC
{
    public Transform _Machine_Destination = null!;
    public bool isOccupied;
    public GameObject? NPCOnTheMachine;
    public DestinationReached _DestinationReached = null!;
    /// <summary>The line, head first; the three line lists run side by side.</summary>
    public List<Transform> WaitingQueueForMachine = new();
    public List<bool> waitingListIsOccupied = new();
    public List<GameObject?> waitingQueueGameObject = new();
    public Sprite LogoImg = null!;
    public Sprite MachineAvail_Img = null!;
    public Sprite TextImage = null!;
}
