using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>An entry of the exit's machine registry: the customer listed on it is let go when it leaves.</summary>
public class MachineProperties
{
    public Transform _Machine_Position = null!;
    public bool isOccupied;
    public GameObject? NPCOnTheMachine;
    public DestinationReached _DestinationReached = null!;
}
