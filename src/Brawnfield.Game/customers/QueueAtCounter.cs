using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One slot of the front-desk queue; slot 0 stands at the desk.</summary>
public class QueueAtCounter
{
    public Transform _Counter_Position = null!;
    public GameObject? _NPC_On_Counter;
    public bool isOccupied;
}
