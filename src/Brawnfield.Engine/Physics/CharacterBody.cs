using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// The player's body: a vertical capsule standing on the object's position that moves on the flat floor
/// and never into a solid collider, sliding along walls instead. Its trigger and contact events come from
/// the colliders on its object.
/// </summary>
public sealed class CharacterBody : Component, IPhysicsBody
{
    // Colliders whose top is this close above the feet are the floor, not obstacles.
    private const float FloorClearance = 0.02f;
    private const int MaxSlides = 4;
    private const int MaxAdvances = 24;

    private readonly List<Collider> nearby = new();
    private Vector3 movedThisFrame;

    public float Radius { get; set; } = 0.35f;
    public float Height { get; set; } = 1.8f;
    /// <summary>The gap kept between the capsule and solids, so sliding never starts inside one.</summary>
    public float SkinWidth { get; set; } = 0.01f;
    /// <summary>Layers whose solids block the body.</summary>
    public int CollisionMask { get; set; } = ~0;

    /// <summary>The floor is flat and the body stays on it.</summary>
    public bool IsGrounded => true;

    /// <summary>World velocity of the last physics frame (metres per second of game time).</summary>
    public Vector3 Velocity { get; private set; }

    bool IPhysicsBody.ReportsCollisions => true;

    /// <summary>
    /// Moves by a world offset on the horizontal plane (its Y is dropped), sliding along solids;
    /// returns the offset actually moved. A switched-off body moves freely.
    /// </summary>
    public Vector3 Move(Vector3 worldDelta)
    {
        var delta = new Vector3(worldDelta.X, 0f, worldDelta.Z);
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Z) || delta.LengthSquared() < 1e-14f) return Vector3.Zero;
        var start = Transform.Position;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = start + delta;
            return delta;
        }

        var r = MathF.Max(0.001f, Radius);
        var h = MathF.Max(Height, 2f * r);
        var skin = MathF.Max(0f, SkinWidth);
        // Sliding can turn the path, so look around the whole reach, not just along the offset.
        var reach = delta.Length() + r + skin + 0.05f;
        Engine.Physics.GatherSolids(this,
            new Vector3(start.X - reach, start.Y, start.Z - reach),
            new Vector3(start.X + reach, start.Y + h, start.Z + reach),
            start.Y + FloorClearance, start.Y + h, CollisionMask, nearby);

        var pos = start;
        var remaining = delta;
        var lastNormal = Vector3.Zero;
        for (var slide = 0; slide < MaxSlides; slide++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            var travelled = Advance(ref pos, dir, len, r, h, skin, out var blocked, out var hitNormal);
            if (!blocked) break;

            var n = new Vector3(hitNormal.X, 0f, hitNormal.Z);
            if (n.LengthSquared() < 1e-8f) break;
            n = Vector3.Normalize(n);
            var left = dir * (len - travelled);
            var into = Vector3.Dot(left, n);
            if (into < 0f) left -= into * n;
            // Sliding off one wall straight into the previous one: a corner, stop there.
            if (Vector3.Dot(left, lastNormal) < -1e-6f) break;
            lastNormal = n;
            remaining = left;
        }

        pos.Y = start.Y;
        Transform.Position = pos;
        var moved = pos - start;
        movedThisFrame += moved;
        nearby.Clear();
        return moved;
    }

    /// <summary>
    /// Conservative advancement: each step is short enough that no solid can be crossed, because the distance
    /// to a convex solid along a straight move never falls faster than its rate at the start.
    /// </summary>
    private float Advance(ref Vector3 pos, Vector3 dir, float len, float r, float h, float skin, out bool blocked, out Vector3 hitNormal)
    {
        blocked = false;
        hitNormal = Vector3.Zero;
        var travelled = 0f;
        for (var k = 0; k < MaxAdvances; k++)
        {
            var maxStep = len - travelled;
            if (maxStep <= 1e-6f) return len;
            var step = maxStep;
            var limitNormal = Vector3.Zero;
            var a = pos + new Vector3(0f, r, 0f);
            var b = pos + new Vector3(0f, h - r, 0f);
            for (var i = 0; i < nearby.Count; i++)
            {
                var c = nearby[i];
                var dist = Geometry.CapsuleDistance(a, b, r, c.Shape, out var n);
                var approach = -Vector3.Dot(dir, n);
                if (approach <= 1e-5f) continue;
                if (dist <= skin + 1e-4f)
                {
                    step = 0f;
                    limitNormal = n;
                    break;
                }
                var s = (dist - skin) / approach;
                if (s < step)
                {
                    step = s;
                    limitNormal = n;
                }
            }
            if (step >= maxStep)
            {
                pos += dir * maxStep;
                return len;
            }
            pos += dir * step;
            travelled += step;
            if (step <= 1e-5f || k == MaxAdvances - 1)
            {
                blocked = true;
                hitNormal = limitNormal;
                return travelled;
            }
        }
        return travelled;
    }

    internal void EndFrame(float deltaTime)
    {
        Velocity = deltaTime > 0f ? movedThisFrame / deltaTime : Vector3.Zero;
        movedThisFrame = Vector3.Zero;
    }

    protected internal override void Awake() => Engine.Physics.BodiesChanged();
    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        Engine.Physics.RemoveBody(this);
        Velocity = Vector3.Zero;
        movedThisFrame = Vector3.Zero;
    }

    protected internal override void OnDestroy() => Engine.Physics.BodiesChanged();
}
