using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// One changing room: cubicles, waiting spots and cubicle doors, index-aligned. The customer in waiting spot i
/// waits for cubicle i, and door i is cubicle i's door.
/// </summary>
public class Changine_Room_Status : Behaviour
{
    public List<ChangingRoom> _Changing_Room_Properties = new();
    public List<WaitingArea> _Waiting_Area_Properties = new();
    public List<DoorSetup> _Door_Properties = new();

    private static readonly Vector3 OpenAngles = new(0f, 0f, 90f);
    private static readonly Vector3 ClosedAngles = new(0f, 0f, 180f);

    public void OpenTheDamnDoor(int no) => Swing(no, OpenAngles);

    public void CloseTheDoor(int no) => Swing(no, ClosedAngles);

    private void Swing(int no, Vector3 angles)
    {
        var door = _Door_Properties[no].Door.Transform;
        // A door asked to close while still opening turns back from where it is, not from both tweens at once.
        Engine.Tweens.Kill(door);
        Engine.Tweens.RotateLocal(door, angles, 0.5f);
    }
}
