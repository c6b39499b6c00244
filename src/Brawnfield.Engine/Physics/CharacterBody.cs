using System.Numerics;

namespace Brawnfield.Engine;

// Placeholder filled in by the physics work.
public sealed class CharacterBody : Component
{
    public float Radius { get; set; } = 0.35f;
    public float Height { get; set; } = 1.8f;
    /// <summary>Moves by a world offset, sliding along solid colliders; returns the offset actually moved.</summary>
    public Vector3 Move(Vector3 worldDelta)
    {
        Transform.Position += worldDelta;
        return worldDelta;
    }
}
