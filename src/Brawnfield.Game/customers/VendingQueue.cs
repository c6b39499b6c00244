using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One spot in front of the vending machine.</summary>
public class VendingQueue
{
    public Transform _Vending_Queue = null!;
    public bool isOccupied;
}
