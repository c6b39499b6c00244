/*
 * Finds which colliders a ray, sphere or box may meet and reports contacts as they begin and end.
 * Add and Remove keep a dense list; Sync then refreshes shapes, owning bodies and grid cells, and
 * the queries and Step call it first so that they see current transforms. Query and Traverse pick
 * candidates from the grid and hand them to small struct visitors, which make the exact test. Step
 * compares the pairs touching now with those remembered from the previous step, queues enter and
 * exit events, and dispatches them only once the search is over. Nothing here locks, and queries
 * share stamps, so use one thread at a time.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brawnfield.Engine;

/// <summary>What a ray met: the collider, the point and surface normal there, and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>
    /// Reads through Collider, which is null in the default hit that a missed Raycast leaves
    /// behind, so use this only after a cast has returned true.
    /// </summary>
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>A solid contact as one side sees it: the other side's collider, where they touch, and the normal toward this side.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    /// <summary>The point on the other collider nearest to this one.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }
}

/// <summary>
/// Ray casts, overlap queries, trigger volumes and solid contacts for the colliders of one engine.
/// Colliders live in a uniform grid on the floor plane, updated only for the ones that moved or toggled.
/// Only pairs with a moving body on at least one side (a character body, rigidbody or nav agent) are tested.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Edge of a square cell on X and Z: cell n covers 2n up to, but not including, 2n + 2.
    /// </summary>
    private const float CellSize = 2f;
    /// <summary>
    /// Above this many cells a collider goes to the oversized list. A footprint of 32 by 32 cells
    /// (1024) still fits the grid; 33 by 32 (1056) does not.
    /// </summary>
    private const int MaxCellsPerCollider = 1024;
    private const byte KindTrigger = 0;
    private const byte KindCollision = 1;

    private readonly Engine engine;
    /// <summary>
    /// Each collider's Index is its position here, and -1 means not registered. Remove fills gaps
    /// from the end, so the order is not stable.
    /// </summary>
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Colliders held outside the cells; every query visits them whatever its box. A collider is
    /// either here or in cells, not both.
    /// </summary>
    private readonly List<Collider> oversized = new();
    /// <summary>
    /// Keyed by Key(x, z). A list stays in the dictionary after its last collider leaves, ready for
    /// the next one.
    /// </summary>
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<CharacterBody> characterBodies = new();
    /// <summary>
    /// Pairs found touching, keyed by both ids and the kind; Step drops those that it did not see
    /// again.
    /// </summary>
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<long> endedKeys = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<RaycastHit> scratchHits = new();
    private int nextId;
    /// <summary>
    /// Raised whenever bodies change. A collider whose BodyEpoch differs looks its body up again in
    /// the next Sync.
    /// </summary>
    private int bodyEpoch;
    /// <summary>
    /// Raised once per query and copied to each visited collider, so one that spans several cells
    /// is visited once. A query started inside a visitor would overwrite these marks.
    /// </summary>
    private int queryStamp;
    private int stepStamp;
    private bool haveExtent;
    /// <summary>
    /// Inclusive range of cells ever occupied. It only grows, so it may include cells that are now
    /// empty, but it does not leave out an occupied one.
    /// </summary>
    private int extentMinX, extentMaxX, extentMinZ, extentMaxZ;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>How close two solids must come (metres) to count as touching.</summary>
    public float ContactOffset { get; set; } = 0.03f;

    /// <summary>Colliders currently switched on in active objects.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// A is the side with the lower PhysicsId. GenA and GenB hold the generations at the time of
    /// the enter, and Stamp is the last step in which the two touched.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public int GenA, GenB;
        public byte Kind;
        public int Stamp;
    }

    private readonly struct ContactEvent
    {
        public ContactEvent(Collider a, int genA, Collider b, int genB, byte kind, bool enter)
        {
            A = a; GenA = genA; B = b; GenB = genB; Kind = kind; Enter = enter;
        }

        public readonly Collider A, B;
        public readonly int GenA, GenB;
        public readonly byte Kind;
        public readonly bool Enter;
    }

    // ---- registration ----

    internal void Add(Collider c)
    {
        // Already registered, so a second Add must not raise the generation, which would make the
        // collider's current pairs look stale.
        if (c.Index >= 0) return;
        // Ids start at 1 because 0 means none given yet. The id survives removal, so a collider
        // that returns keeps its pair keys.
        if (c.PhysicsId == 0) c.PhysicsId = ++nextId;
        // Raised here and again in Remove, so a stored generation matches only during one
        // registration: taken as 5, it becomes 6 on removal and 7 on return.
        c.Generation++;
        c.Index = colliders.Count;
        // The epoch starts at 0 and rises, so -1 cannot match and the next Sync must resolve the
        // body. That Sync also puts the collider in the grid.
        c.BodyEpoch = -1;
        colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Index < 0) return;
        RemoveFromGrid(c);
        // Moves the last collider into the gap so removal needs no shifting. When c is itself last
        // it is written over itself, which is why its Index is set to -1 only afterwards.
        var last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.Index] = moved;
        moved.Index = c.Index;
        colliders.RemoveAt(last);
        c.Index = -1;
        // Pairs that mention the old generation are dropped without an exit.
        c.Generation++;
    }

    internal void BodiesChanged() => bodyEpoch++;

    internal void AddBody(CharacterBody body)
    {
        if (!characterBodies.Contains(body)) characterBodies.Add(body);
    }

    internal void RemoveBody(CharacterBody body) => characterBodies.Remove(body);

    /// <summary>
    /// True while the collider is registered and has not been removed and added again since the
    /// generation was taken.
    /// </summary>
    private static bool IsCurrent(Collider c, int generation) => c.Index >= 0 && c.Generation == generation;

    // ---- grid ----

    /// <summary>Brings every collider's world shape, body and grid cells up to date with its transform.</summary>
    internal void Sync()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var moved = c.RefreshShape();
            var parent = c.Transform.Parent;
            // The body only changes when a body component comes or goes, or the collider's object is re-parented.
            if (c.BodyEpoch != bodyEpoch || !ReferenceEquals(parent, c.ResolvedParent))
            {
                // Climbs the parents, so the result is cached until the epoch or the direct parent
                // changes. Null means that no body owns the collider, and Step then starts no
                // search from it.
                c.Body = c.GameObject.GetComponentInParent<IPhysicsBody>();
                c.BodyEpoch = bodyEpoch;
                c.ResolvedParent = parent;
            }
            // A newly added collider is in no cell yet and must be placed even if its shape
            // reports no movement.
            if (moved || !c.InGrid) PlaceInGrid(c);
        }
    }

    /// <summary>
    /// Floors rather than truncates: -0.5 gives cell -1. A plain cast would give 0 and make cell 0
    /// twice as wide as the others.
    /// </summary>
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>
    /// The uint cast stops a negative z from spreading its sign bits over x: Key(1, -1) keeps 1 in
    /// the upper half and 0xFFFFFFFF in the lower.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private void PlaceInGrid(Collider c)
    {
        ref readonly var s = ref c.Shape;
        // A NaN or infinite bound has no usable cell number, so such a shape goes to the oversized
        // list, where the visitor's own test decides.
        if (!float.IsFinite(s.Min.X) || !float.IsFinite(s.Max.X) || !float.IsFinite(s.Min.Z) || !float.IsFinite(s.Max.Z))
        {
            RemoveFromGrid(c);
            c.InGrid = true;
            c.Oversized = true;
            oversized.Add(c);
            return;
        }
        int x0 = CellOf(s.Min.X), x1 = CellOf(s.Max.X), z0 = CellOf(s.Min.Z), z1 = CellOf(s.Max.Z);
        // Small moves within the same cells end here, without touching any list. An oversized
        // collider has no valid cell range to compare, so it goes on.
        if (c.InGrid && !c.Oversized && x0 == c.CellMinX && x1 == c.CellMaxX && z0 == c.CellMinZ && z1 == c.CellMaxZ) return;
        // Must run before the new range is stored, because it uses the old CellMin and CellMax
        // values to find the lists to leave.
        RemoveFromGrid(c);
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            // Huge volumes (a floor slab, a far-away backdrop) are cheaper to test every time than to spread over cells.
            c.Oversized = true;
            oversized.Add(c);
            return;
        }
        c.CellMinX = x0; c.CellMaxX = x1; c.CellMinZ = z0; c.CellMaxZ = z1;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider>(4);
                list.Add(c);
            }
        if (!haveExtent) { extentMinX = x0; extentMaxX = x1; extentMinZ = z0; extentMaxZ = z1; haveExtent = true; }
        else
        {
            extentMinX = Math.Min(extentMinX, x0); extentMaxX = Math.Max(extentMaxX, x1);
            extentMinZ = Math.Min(extentMinZ, z0); extentMaxZ = Math.Max(extentMaxZ, z1);
        }
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversized)
        {
            c.Oversized = false;
            oversized.Remove(c);
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                if (cells.TryGetValue(Key(x, z), out var list)) list.Remove(c);
    }

    /// <summary>Calls <paramref name="visit"/> once for each collider whose cells meet the box. Returns false if the visitor stopped.</summary>
    private bool Query<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visit) where TVisitor : struct, IColliderVisitor
    {
        // The box only selects cells, and its Y is ignored, so visitors receive colliders that may
        // miss the box and must make the exact test themselves.
        var stamp = ++queryStamp;
        for (var i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            c.QueryStamp = stamp;
            if (!visit.Visit(c)) return false;
        }
        if (!haveExtent) return true;
        // Clamping to the occupied range keeps a huge box from walking empty cells. A box wholly
        // outside gives x0 > x1 or z0 > z1, and the loops do not run.
        int x0 = Math.Max(CellOf(min.X), extentMinX), x1 = Math.Min(CellOf(max.X), extentMaxX);
        int z0 = Math.Max(CellOf(min.Z), extentMinZ), z1 = Math.Min(CellOf(max.Z), extentMaxZ);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (!visit.Visit(c)) return false;
                }
            }
        return true;
    }

    private interface IColliderVisitor
    {
        bool Visit(Collider c);
    }

    // ---- ray casts and overlaps ----

    internal static bool NormalizeRay(ref Vector3 direction, float maxDistance)
    {
        // The negated comparisons also reject NaN, which fails every comparison. An infinite
        // maxDistance passes, and direction is left unchanged when the result is false.
        var len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// Tests one bit per layer: layer 4 needs bit 16 in the mask, and ~0 accepts all 32. Comparing
    /// with != 0 matters for layer 31, whose bit makes the result negative.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    /// <summary>
    /// The nearest collider on the mask's layers that the ray enters within <paramref name="maxDistance"/>.
    /// Triggers count only when asked; a ray starting inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        if (!NormalizeRay(ref direction, maxDistance) || !IsFinite(origin)) return false;
        Sync();
        var visitor = new RayVisitor(origin, direction, maxDistance, layerMask, hitTriggers, null);
        Traverse(origin, direction, maxDistance, ref visitor);
        // Best stays null when nothing was hit. BestDistance alone cannot tell, since it starts at
        // maxDistance.
        if (visitor.Best == null) return false;
        hit = new RaycastHit(visitor.Best, origin + direction * visitor.BestDistance, visitor.BestNormal, visitor.BestDistance);
        return true;
    }

    /// <summary>Every collider the ray enters, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!NormalizeRay(ref direction, maxDistance) || !IsFinite(origin)) return 0;
        Sync();
        var visitor = new RayVisitor(origin, direction, maxDistance, layerMask, hitTriggers, results);
        Traverse(origin, direction, maxDistance, ref visitor);
        // Cells are walked in order, but colliders within a cell and oversized ones are not, so
        // sorting is needed. Hits at equal distance come in no fixed order.
        results.Sort(HitDistanceComparer.Instance);
        return results.Count;
    }

    /// <summary>Colliders on the mask's layers that a sphere touches, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Sync();
        // A capsule whose two ends coincide is a sphere. Radius 0 is allowed and tests a single
        // point.
        var visitor = new SphereVisitor(WorldShape.Capsule(center, center, radius), layerMask, hitTriggers, results);
        Query(visitor.Sphere.Min, visitor.Sphere.Max, ref visitor);
        return results.Count;
    }

    /// <summary>True when a sphere touches any collider on the mask's layers.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = false)
    {
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return false;
        Sync();
        var visitor = new SphereVisitor(WorldShape.Capsule(center, center, radius), layerMask, hitTriggers, null);
        Query(visitor.Sphere.Min, visitor.Sphere.Max, ref visitor);
        // Query's own result is not needed: with a null results list the visitor stops at the
        // first overlap, and Found carries the answer.
        return visitor.Found;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Works in two modes. With a list it records each hit and leaves BestDistance at maxDistance;
    /// without one it keeps only the nearest hit and shrinks BestDistance, which also lets Traverse
    /// stop early.
    /// </summary>
    private struct RayVisitor : IColliderVisitor
    {
        private readonly Vector3 origin, direction;
        private readonly int layerMask;
        private readonly bool hitTriggers;
        private readonly List<RaycastHit>? all;
        public Collider? Best;
        public float BestDistance;
        public Vector3 BestNormal;

        public RayVisitor(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit>? all)
        {
            this.origin = origin;
            this.direction = direction;
            this.layerMask = layerMask;
            this.hitTriggers = hitTriggers;
            this.all = all;
            Best = null;
            BestDistance = maxDistance;
            BestNormal = default;
        }

        public bool Visit(Collider c)
        {
            if (!Accepts(c, layerMask, hitTriggers)) return true;
            // BestDistance is passed as the limit, and a hit replaces Best without a further
            // comparison, so Geometry.Ray has to reject anything beyond it.
            if (!Geometry.Ray(c.Shape, origin, direction, BestDistance, out var d, out var n)) return true;
            if (all != null) all.Add(new RaycastHit(c, origin + direction * d, n, d));
            else { Best = c; BestDistance = d; BestNormal = n; }
            return true;
        }
    }

    private struct SphereVisitor : IColliderVisitor
    {
        public readonly WorldShape Sphere;
        private readonly int layerMask;
        private readonly bool hitTriggers;
        private readonly List<Collider>? results;
        public bool Found;

        public SphereVisitor(WorldShape sphere, int layerMask, bool hitTriggers, List<Collider>? results)
        {
            Sphere = sphere;
            this.layerMask = layerMask;
            this.hitTriggers = hitTriggers;
            this.results = results;
            Found = false;
        }

        public bool Visit(Collider c)
        {
            if (!Accepts(c, layerMask, hitTriggers) || !Geometry.Overlap(Sphere, c.Shape, 0f)) return true;
            Found = true;
            if (results == null) return false;
            results.Add(c);
            return true;
        }
    }

    private sealed class HitDistanceComparer : IComparer<RaycastHit>
    {
        public static readonly HitDistanceComparer Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    /// <summary>Walks the grid cells under the ray in order, stopping once a nearer hit is certain.</summary>
    private void Traverse(Vector3 origin, Vector3 dir, float maxDistance, ref RayVisitor visit)
    {
        // Expects a unit direction, so that t values are world distances and compare directly with
        // BestDistance. Oversized colliders go first because they have no cell; a near hit among
        // them shortens the walk.
        var stamp = ++queryStamp;
        for (var i = 0; i < oversized.Count; i++)
        {
            oversized[i].QueryStamp = stamp;
            visit.Visit(oversized[i]);
        }
        if (!haveExtent) return;

        // Clip the ray to the occupied part of the grid so an endless ray ends.
        float minX = extentMinX * CellSize, maxX = (extentMaxX + 1) * CellSize;
        // The + 1 gives the far edge of the last cell: extentMaxZ = 3 ends at 8, not 6.
        float minZ = extentMinZ * CellSize, maxZ = (extentMaxZ + 1) * CellSize;
        float t0 = 0f, t1 = maxDistance;
        if (!ClipSlab(origin.X, dir.X, minX, maxX, ref t0, ref t1) || !ClipSlab(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1)) return;

        var start = origin + dir * t0;
        // Clamped because a ray entering exactly at the far edge, or rounding there, can give a
        // cell one past the occupied range.
        int cx = Math.Clamp(CellOf(start.X), extentMinX, extentMaxX);
        int cz = Math.Clamp(CellOf(start.Z), extentMinZ, extentMaxZ);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        // Distance along the ray to the next X border, the right edge when moving up and the left
        // when moving down. From x = 3 in cell 1 with dir.X = 1 that is (4 - 3) / 1 = 1, and each
        // further border adds deltaX = 2.
        var nextX = stepX == 0 ? float.PositiveInfinity : t0 + ((cx + (stepX > 0 ? 1 : 0)) * CellSize - start.X) / dir.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : t0 + ((cz + (stepZ > 0 ? 1 : 0)) * CellSize - start.Z) / dir.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        var cellEntry = t0;
        while (true)
        {
            // Hits in later cells lie beyond this cell's entry, so a hit nearer than the entry ends the walk.
            if (cellEntry > visit.BestDistance || cellEntry > t1) return;
            if (cells.TryGetValue(Key(cx, cz), out var list))
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    visit.Visit(c);
                }
            // Crosses whichever border comes first. On a tie Z steps first, and X follows at the
            // same distance.
            if (nextX < nextZ) { cellEntry = nextX; nextX += deltaX; cx += stepX; }
            else { cellEntry = nextZ; nextZ += deltaZ; cz += stepZ; }
            // A vertical ray crosses no border, so both distances are infinite and the walk ends
            // after its one cell.
            if (float.IsInfinity(cellEntry)) return;
            if (cx < extentMinX || cx > extentMaxX || cz < extentMinZ || cz > extentMaxZ) return;
        }
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the slab cannot cross its borders, so it passes only if it starts
        // between them. This also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        // A negative direction meets max first. With o = 5, d = -1 and a slab from 0 to 4, a = 5
        // and b = 1 are swapped, giving t0 = 1 and a t1 of at most 5.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- character bodies ----

    private struct SolidGatherer : IColliderVisitor
    {
        public List<Collider> Into;
        public CharacterBody Self;
        public int Mask;
        public float MinY, MaxY;

        public bool Visit(Collider c)
        {
            if (c.IsTrigger || (Mask & (1 << c.GameObject.Layer)) == 0) return true;
            // Skips all colliders of the moving body itself; those owned by other bodies still
            // count as obstacles.
            if (ReferenceEquals(c.Body, Self)) return true;
            // Query ignores height, so it is checked here. Touching does not count: a floor whose
            // top is exactly at MinY is left out.
            if (c.Shape.Max.Y <= MinY || c.Shape.Min.Y >= MaxY) return true;
            Into.Add(c);
            return true;
        }
    }

    /// <summary>Solid colliders near a body's path that it may bump into: not its own, not below its feet.</summary>
    internal void GatherSolids(CharacterBody self, Vector3 min, Vector3 max, float minY, float maxY, int mask, List<Collider> into)
    {
        into.Clear();
        Sync();
        var g = new SolidGatherer { Into = into, Self = self, Mask = mask, MinY = minY, MaxY = maxY };
        Query(min, max, ref g);
    }

    // ---- the frame step ----

    private struct PairFinder : IColliderVisitor
    {
        public PhysicsWorld World;
        public Collider Self;

        public bool Visit(Collider o) { World.TestPair(Self, o); return true; }
    }

    internal void Step()
    {
        Sync();
        stepStamp++;
        // The search box grows by the contact offset, or near neighbours in the next cell would be
        // missed. An edge at 1.99 and another at 2.01 are in different cells yet only 0.02 apart.
        var margin = MathF.Max(0f, ContactOffset);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Body == null) continue;
            var finder = new PairFinder { World = this, Self = c };
            var pad = new Vector3(margin);
            Query(c.Shape.Min - pad, c.Shape.Max + pad, ref finder);
        }

        // Pairs not stamped in this step have separated or lost a side. Their keys are collected
        // first so the dictionary is not changed while it is being enumerated.
        foreach (var entry in pairs)
            if (entry.Value.Stamp != stepStamp) endedKeys.Add(entry.Key);
        for (var i = 0; i < endedKeys.Count; i++)
        {
            var p = pairs[endedKeys[i]];
            pairs.Remove(endedKeys[i]);
            // An exit is queued only if both sides are still the same registrations; otherwise the
            // pair just disappears.
            if (IsCurrent(p.A, p.GenA) && IsCurrent(p.B, p.GenB))
                events.Add(new ContactEvent(p.A, p.GenA, p.B, p.GenB, p.Kind, enter: false));
        }
        endedKeys.Clear();

        // Handlers may move, hide or destroy anything, so every event re-checks that both sides still exist.
        for (var i = 0; i < events.Count; i++) Dispatch(events[i]);
        events.Clear();

        var dt = engine.Time.DeltaTime;
        // Runs after all handlers, so bodies end their frame with whatever those handlers changed.
        for (var i = 0; i < characterBodies.Count; i++) characterBodies[i].EndFrame(dt);
    }

    /// <summary>
    /// Requires c to have a body, as Step ensures; o may have none.
    /// </summary>
    private void TestPair(Collider c, Collider o)
    {
        if (ReferenceEquals(c, o)) return;
        // Two moving bodies: the one with the lower id tests the pair.
        if (o.Body != null && o.PhysicsId < c.PhysicsId) return;
        // Parts of one body do not contact each other.
        if (ReferenceEquals(c.Body, o.Body)) return;
        byte kind;
        float margin;
        // One trigger is enough to make this a trigger pair, which needs real overlap. Solid pairs
        // count only if a body reports collisions, and they get the contact margin.
        if (c.IsTrigger || o.IsTrigger) { kind = KindTrigger; margin = 0f; }
        else if (c.Body!.ReportsCollisions || (o.Body?.ReportsCollisions ?? false)) { kind = KindCollision; margin = MathF.Max(0f, ContactOffset); }
        else return;
        if (!Geometry.Overlap(c.Shape, o.Shape, margin)) return;

        Collider a = c, b = o;
        // Ordering by id gives a pair one key whichever side found it. Ids 3 and 7 as a collision
        // give 3 in the upper half and 7 * 2 + 1 = 15 in the lower. With the kind in the key,
        // switching a collider to a trigger ends one contact and begins another.
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        var key = ((long)a.PhysicsId << 32) | ((long)b.PhysicsId << 1) | kind;
        // The ref points into the dictionary's storage, so nothing may be added to or removed from
        // pairs until the stamp is written.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var existed);
        // A changed generation means that a side was removed and added again, so the contact
        // counts as new and enter is sent again.
        if (!existed || pair.GenA != a.Generation || pair.GenB != b.Generation)
        {
            pair.A = a; pair.B = b; pair.GenA = a.Generation; pair.GenB = b.Generation; pair.Kind = kind;
            events.Add(new ContactEvent(a, a.Generation, b, b.Generation, kind, enter: true));
        }
        pair.Stamp = stepStamp;
    }

    private void Dispatch(in ContactEvent e)
    {
        if (!IsCurrent(e.A, e.GenA) || !IsCurrent(e.B, e.GenB)) return;
        Notify(e.A, e.B, e.Kind, e.Enter);
        // The first side's handlers may have removed either collider; the second side is then not
        // told.
        if (!IsCurrent(e.A, e.GenA) || !IsCurrent(e.B, e.GenB)) return;
        Notify(e.B, e.A, e.Kind, e.Enter);
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object (and of its body's object) about <paramref name="other"/>.</summary>
    private void Notify(Collider self, Collider other, byte kind, bool enter)
    {
        Collision? collision = null;
        var owner = self.GameObject;
        NotifyObject(owner, self, other, kind, enter, ref collision);
        // The body's object is told only when it differs from the collider's own, which avoids a
        // double call. The destroyed check matters because the first round of handlers may have
        // destroyed the body.
        if (self.Body is Component body && !ReferenceEquals(body.GameObject, owner) && !body.IsDestroyed)
            NotifyObject(body.GameObject, self, other, kind, enter, ref collision);
    }

    private void NotifyObject(GameObject obj, Collider self, Collider other, byte kind, bool enter, ref Collision? collision)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // Caught per behaviour, so one failing handler is reported and the remaining
            // behaviours and events still run.
            try
            {
                if (kind == KindTrigger)
                {
                    if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other);
                    continue;
                }
                // Made only when someone listens, so contacts nobody handles cost nothing.
                collision ??= MakeCollision(self, other);
                if (enter) b.OnCollisionEnter(collision); else b.OnCollisionExit(collision);
            }
            catch (Exception ex)
            {
                var step = kind == KindTrigger ? (enter ? "OnTriggerEnter" : "OnTriggerExit") : (enter ? "OnCollisionEnter" : "OnCollisionExit");
                engine.Lifecycle.Report(b, step, ex);
            }
        }
    }

    private static Collision MakeCollision(Collider self, Collider other)
    {
        // The contact is estimated from this side's centre, not from the exact touching surfaces.
        // A centre at (0, 2, 0) and a nearest point at (0, 1, 0) give the normal (0, 1, 0).
        var selfCenter = self.Shape.Center;
        var point = Geometry.ClosestPoint(other.Shape, selfCenter);
        var n = selfCenter - point;
        // When centre and point practically coincide there is no direction to normalise, and
        // dividing by zero length would give NaN, so straight up is used.
        return new Collision
        {
            Collider = other,
            Point = point,
            Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
        };
    }
}
