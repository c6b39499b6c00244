using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;
}

/// <summary>
/// Marks an object as a moving body: physics tests its colliders against the rest of the scene.
/// Colliders on objects without one (or without one above them) are static and never tested against each other.
/// </summary>
internal interface IPhysicsBody
{
    /// <summary>True when solid contacts of this body raise collision events (the player, marked objects); agents only raise triggers.</summary>
    bool ReportsCollisions { get; }
}

/// <summary>
/// A hit volume or trigger volume on a scene object. Its world shape follows the object's position, rotation and
/// scale; its layer is the object's layer. A collider switched off, or on a hidden object, is ignored by everything.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private int builtTransformVersion = -1;
    private int paramVersion;
    private int builtParamVersion = -1;
    internal WorldShape Shape;

    // Bookkeeping owned by the physics world.
    internal int PhysicsId;
    internal int Generation;
    internal int Index = -1;
    internal bool InGrid;
    internal bool Oversized;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal IPhysicsBody? Body;
    internal int BodyEpoch = -1;
    internal Transform? ResolvedParent;
    internal int QueryStamp;

    /// <summary>A trigger reports overlaps (enter/exit) and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    public int Layer => GameObject.Layer;

    /// <summary>The moving body this collider belongs to (a character body, rigidbody or nav agent on it or above it), or null when static.</summary>
    public Component? AttachedBody => GameObject.GetComponentInParent<IPhysicsBody>() as Component;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ClosestPoint(Shape, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PhysicsWorld.NormalizeRay(ref direction, maxDistance)) return false;
        RefreshShape();
        if (!Geometry.Ray(Shape, origin, direction, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit(this, origin + direction * distance, normal, distance);
        return true;
    }

    /// <summary>Rebuilds the world shape when the transform or a shape parameter changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        var version = Transform.Version;
        if (version == builtTransformVersion && paramVersion == builtParamVersion) return false;
        builtTransformVersion = version;
        builtParamVersion = paramVersion;
        Shape = BuildShape(Transform);
        return true;
    }

    /// <summary>Call from a shape parameter's setter.</summary>
    protected void ShapeChanged() => paramVersion++;

    internal abstract WorldShape BuildShape(Transform t);

    protected internal sealed override void OnEnable() => Engine.Physics.Add(this);

    protected internal sealed override void OnDisable() => Engine.Physics.Remove(this);
}

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(Transform t) =>
        WorldShape.Box(t.TransformPoint(center), t.Rotation, size * t.LossyScale * 0.5f);
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c, c, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>A capsule along the object's up axis: <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        var r = radius * MathF.Max(s.X, s.Z);
        var half = MathF.Max(0f, height * s.Y * 0.5f - r);
        var c = t.TransformPoint(center);
        var up = t.Up;
        return WorldShape.Capsule(c - up * half, c + up * half, r);
    }
}

/// <summary>
/// Marks an object as moving without dynamics: physics reports its triggers and solid contacts.
/// Game code moves its transform.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsBody
{
    bool IPhysicsBody.ReportsCollisions => true;

    /// <summary>Always kinematic: nothing here simulates forces.</summary>
    public bool IsKinematic => true;

    protected internal override void Awake() => Engine.Physics.BodiesChanged();
    protected internal override void OnDestroy() => Engine.Physics.BodiesChanged();
}
