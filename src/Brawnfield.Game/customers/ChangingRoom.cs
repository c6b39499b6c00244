/*
 * Holds one cubicle's state; code that changes the occupant must update isOccupied itself.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One changing cubicle.</summary>
public class ChangingRoom
{
    public Transform _NPC_Position = null!;
    public GameObject? _NPC_On_Changing_Room;
    public bool isOccupied;
}
