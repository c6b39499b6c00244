using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Turns its object slowly about the vertical axis; the menu's display piece.</summary>
public class Turntable : Behaviour
{
    public float DegreesPerSecond = 20f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime) * Transform.LocalRotation;
}
