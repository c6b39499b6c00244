using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One waiting spot outside the cubicles; spot i waits for cubicle i.</summary>
public class WaitingArea
{
    public Transform _NPC_Position = null!;
    public GameObject? _NPC_On_Waiting_Room;
    public bool isOccupied;
}
