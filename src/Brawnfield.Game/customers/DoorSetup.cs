using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>One cubicle door. The open and closed poses are kept for reference; the door turns to fixed angles.</summary>
public class DoorSetup
{
    public Transform _Open_Angle = null!;
    public Transform _Closed_Angle = null!;
    public GameObject Door = null!;
}
