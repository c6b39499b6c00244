/*
 * Keeps a tree of placements in which only local values are stored as the truth and world values
 * are worked out through the parents. World setters convert into the parent's frame and store a
 * local value; each such change calls Touch, which raises Version through the whole subtree. A
 * child's world position and rotation are cached and refilled by UpdateWorld when a read finds
 * Version has moved on, while a root answers straight from its local values. Code that writes a
 * local field or Parent directly must therefore call Touch afterwards.
 */
using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent.
/// Right-handed, Y up, forward is -Z and right is +X (the same frame the renderer uses).
/// For widgets the same transform is used in canvas pixels (origin top-left, Y down).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private readonly List<Transform> children = new();
    // World position and rotation as last worked out, valid while the version has not moved on: figures and
    // physics read them many times a frame, and each read otherwise walks up the whole parent chain.
    private int worldVersion = -1;
    /// <summary>
    /// Meaningful only while worldVersion equals Version. The starting -1 differs from the first
    /// Version of 0, so the first read under a parent computes both.
    /// </summary>
    private Vector3 worldPosition;
    private Quaternion worldRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped on every change of this transform or an ancestor's; lets caches skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    /// <summary>
    /// Normalized on the way in, because the inverse and product formulas here expect unit
    /// rotations and repeated multiplication drifts.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    /// <summary>
    /// With a parent at X 10 and scale 2, unrotated, setting X to 14 stores a local X of (14 - 10)
    /// / 2 = 2.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            if (worldVersion != Version) UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            if (worldVersion != Version) UpdateWorld();
            return worldRotation;
        }
        // World rotation is parent times local, so the parent's part is cancelled from the left.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation, so under a rotated child of an
    /// unevenly scaled parent it only approximates the true stretch.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Row-vector order: scale first, then rotation, then translation, then the parent, the
            // same sequence TransformPoint follows.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes the outermost ancestor first, then this transform's translation, rotation and scale.
    /// An axis scaled to 0 cannot be inverted and yields 0 instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y,
            localScale.Z == 0 ? 0 : unrotated.Z / localScale.Z);
    }

    /// <summary>
    /// Directions use rotation alone, so position and scale leave them unchanged and their length
    /// is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.FromEuler(eulerDegrees);

    /// <summary>
    /// Swings the position about a world point and turns the object by the same angle. From (1, 0,
    /// 0), 90 degrees about +Y through the origin leads to (0, 0, -1).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Within 0.00001 units of the target there is no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too; a cycle would make the parent walks endless.
        for (var t = newParent; t != null; t = t.Parent)
            if (t == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child.");

        // Read before relinking, while the old parent chain still defines them.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = Parent;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. This writes the field
            // directly and relies on the Touch below, which is also needed when the local values
            // are kept, since the new parent changes the world ones.
            localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        Touch();
        GameObject.OnParentChanged(oldParent);
    }

    /// <summary>Finds a descendant by name path ("Arm/Hand") under this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: with two children
            // named "Arm", "Arm/Hand" fails if only the second has a "Hand".
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself, so t.IsChildOf(t) is true.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Sibling order does not enter into world values, so no Touch is needed.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    /// <summary>
    /// Keeps the local values as they are, so they now read as world values; unlike SetParent, it
    /// does not call OnParentChanged.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Touch();
    }

    /// <summary>
    /// Needs a parent. Reading Parent.Rotation refreshes the parent's own cache on the way, and the
    /// version is recorded last to mark both values current.
    /// </summary>
    private void UpdateWorld()
    {
        worldPosition = Parent!.TransformPoint(localPosition);
        worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        worldVersion = Version;
    }

    /// <summary>
    /// Descends to the leaves, because a descendant compares only its own Version and would
    /// otherwise keep returning a stale cached position.
    /// </summary>
    private void Touch()
    {
        Version++;
        for (var i = 0; i < children.Count; i++) children[i].Touch();
    }
}
