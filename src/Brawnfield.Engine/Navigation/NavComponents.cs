using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// A walkable rectangle of floor, axis-aligned on the XZ plane, centred on the object's position (the floor's height
/// is the object's Y). Several surfaces make one floor: their union is walkable. It bounds where an agent's centre may go.
/// </summary>
public sealed class NavSurface : Component
{
    private Vector2 size = new(10f, 10f);
    internal int ParamVersion;
    internal int BuiltVersion = -1;
    internal int BuiltParam = -1;

    /// <summary>Width along X and depth along Z, in metres (scaled by the object's scale).</summary>
    public Vector2 Size { get => size; set { size = value; ParamVersion++; } }

    internal void WorldRect(out float minX, out float minZ, out float maxX, out float maxZ, out float y)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var hx = MathF.Abs(size.X * s.X) * 0.5f;
        var hz = MathF.Abs(size.Y * s.Z) * 0.5f;
        minX = p.X - hx; maxX = p.X + hx;
        minZ = p.Z - hz; maxZ = p.Z + hz;
        y = p.Y;
    }

    protected internal override void OnEnable() => Engine.Navigation.SurfacesChanged(this, true);
    protected internal override void OnDisable() => Engine.Navigation.SurfacesChanged(this, false);
}

/// <summary>Where an obstacle blocks the floor: an oriented rectangle on the XZ plane.</summary>
internal readonly struct Footprint
{
    public Footprint(Vector2 center, Vector2 u, float halfU, float halfW)
    {
        Center = center; U = u; HalfU = halfU; HalfW = halfW;
    }

    public readonly Vector2 Center;
    /// <summary>Unit axis of the rectangle; the other axis is its perpendicular.</summary>
    public readonly Vector2 U;
    public readonly float HalfU, HalfW;
    public Vector2 W => new(-U.Y, U.X);
}

/// <summary>
/// Carves its box footprint (<see cref="Center"/>, <see cref="Size"/> in the object's local space) out of the walkable floor
/// while it is switched on and its object shown. Agents re-plan when one appears across their path.
/// </summary>
public sealed class NavObstacle : Component
{
    private Vector3 center;
    private Vector3 size = Vector3.One;
    private int paramVersion;
    private int builtParam = -1;
    private int builtTransform = -1;
    internal Footprint Footprint;
    internal bool Registered;
    internal bool Dirty;

    public Vector3 Center { get => center; set { center = value; paramVersion++; } }
    public Vector3 Size { get => size; set { size = value; paramVersion++; } }

    /// <summary>Recomputes the footprint if the transform or the box changed; true if it did.</summary>
    internal bool RefreshFootprint()
    {
        var version = Transform.Version;
        if (version == builtTransform && paramVersion == builtParam) return false;
        builtTransform = version;
        builtParam = paramVersion;
        var t = Transform;
        var c = t.TransformPoint(center);
        var rot = t.Rotation;
        var half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var ay = Vector3.Transform(Vector3.UnitY, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        var u = new Vector2(ax.X, ax.Z);
        if (u.LengthSquared() < 1e-8f) u = new Vector2(az.X, az.Z);
        u = u.LengthSquared() < 1e-8f ? Vector2.UnitX : Vector2.Normalize(u);
        var w = new Vector2(-u.Y, u.X);
        // The box's shadow on the floor, measured along u and w (exact for upright boxes, covering for tilted ones).
        float Extent(Vector2 axis) =>
            MathF.Abs(Vector2.Dot(new Vector2(ax.X, ax.Z), axis)) * half.X +
            MathF.Abs(Vector2.Dot(new Vector2(ay.X, ay.Z), axis)) * half.Y +
            MathF.Abs(Vector2.Dot(new Vector2(az.X, az.Z), axis)) * half.Z;
        Footprint = new Footprint(new Vector2(c.X, c.Z), u, Extent(u), Extent(w));
        return true;
    }

    protected internal override void OnEnable() => Engine.Navigation.ObstacleChanged(this, true);
    protected internal override void OnDisable() => Engine.Navigation.ObstacleChanged(this, false);
}
