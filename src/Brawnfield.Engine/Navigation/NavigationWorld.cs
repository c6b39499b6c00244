using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// The walkable floor of one engine: the union of the <see cref="NavSurface"/>s minus the footprints of the
/// <see cref="NavObstacle"/>s switched on, widened by the agent's radius. Baked lazily on first use; an obstacle
/// that toggles or moves re-carves only its own cells. Moves the <see cref="NavAgent"/>s each frame.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Engine engine;
    private readonly List<NavSurface> surfaces = new();
    private readonly List<NavObstacle> obstacles = new();
    private readonly List<NavObstacle> dirtyObstacles = new();
    private readonly List<NavAgent> agents = new();
    private readonly List<NavGrid> grids = new();
    private float cellSize = 0.25f;
    private float agentRadius = 0.3f;
    private bool surfacesDirty = true;

    internal NavigationWorld(Engine engine) => this.engine = engine;

    /// <summary>Side of a grid cell in metres. Changing it re-bakes the floor.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value >= 0.05f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cells must be at least 0.05 m.");
            cellSize = value;
            surfacesDirty = true;
        }
    }

    /// <summary>The radius that path queries without an agent plan for.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The radius cannot be negative.");
            agentRadius = value;
        }
    }

    // ---- registration ----

    internal void SurfacesChanged(NavSurface s, bool on)
    {
        if (on) { if (!surfaces.Contains(s)) surfaces.Add(s); }
        else surfaces.Remove(s);
        surfacesDirty = true;
        // The whole floor is baked again anyway: a scene's unloaded obstacles need not wait in the list for it.
        ForgetDirtyObstacles();
    }

    private void ForgetDirtyObstacles()
    {
        for (var i = 0; i < dirtyObstacles.Count; i++) dirtyObstacles[i].Dirty = false;
        dirtyObstacles.Clear();
    }

    internal void ObstacleChanged(NavObstacle o, bool on)
    {
        if (on) { if (!o.Registered) { obstacles.Add(o); o.Registered = true; } }
        else if (o.Registered) { obstacles.Remove(o); o.Registered = false; }
        MarkDirty(o);
    }

    private void MarkDirty(NavObstacle o)
    {
        if (o.Dirty || surfacesDirty) return;
        o.Dirty = true;
        dirtyObstacles.Add(o);
    }

    internal void AddAgent(NavAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a) => agents.Remove(a);

    // ---- baking ----

    /// <summary>Re-bakes the whole floor now (it is otherwise kept up to date on its own).</summary>
    public void Bake()
    {
        surfacesDirty = true;
        Refresh();
    }

    /// <summary>Applies every change of surfaces and obstacles since the last look.</summary>
    internal void Refresh()
    {
        for (var i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            var v = s.Transform.Version;
            if (v == s.BuiltVersion && s.ParamVersion == s.BuiltParam) continue;
            s.BuiltVersion = v;
            s.BuiltParam = s.ParamVersion;
            surfacesDirty = true;
        }
        for (var i = 0; i < obstacles.Count; i++)
            if (obstacles[i].RefreshFootprint()) MarkDirty(obstacles[i]);

        if (surfacesDirty)
        {
            surfacesDirty = false;
            ForgetDirtyObstacles();
            for (var i = 0; i < grids.Count; i++) grids[i].Bake(surfaces, obstacles, cellSize, engine.Log);
            return;
        }
        if (dirtyObstacles.Count == 0) return;
        for (var i = 0; i < dirtyObstacles.Count; i++)
        {
            var o = dirtyObstacles[i];
            o.Dirty = false;
            if (o.Registered) o.RefreshFootprint();
            for (var j = 0; j < grids.Count; j++) grids[j].Restamp(o);
        }
        dirtyObstacles.Clear();
    }

    /// <summary>The up-to-date grid for agents of this radius (built on first use).</summary>
    internal NavGrid GridFor(float radius, bool refresh = true)
    {
        if (refresh) Refresh();
        radius = MathF.Max(0f, radius);
        for (var i = 0; i < grids.Count; i++)
            if (MathF.Abs(grids[i].Radius - radius) < 1e-4f) return grids[i];
        var grid = new NavGrid(radius);
        grid.Bake(surfaces, obstacles, cellSize, engine.Log);
        grids.Add(grid);
        return grid;
    }

    // ---- queries ----

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as straight legs, both ends included, into
    /// <paramref name="corners"/> (cleared first). A target on blocked floor is replaced by the nearest walkable point.
    /// False, with no corners, when the target cannot be reached.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => CalculatePath(from, to, corners, agentRadius);

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float agentRadius)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!IsFinite(from) || !IsFinite(to)) return false;
        return GridFor(agentRadius).FindPath(from, to, corners);
    }

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (on the floor plane).</summary>
    public bool SamplePosition(Vector3 position, out Vector3 nearestWalkable, float maxDistance) =>
        SamplePosition(position, out nearestWalkable, maxDistance, agentRadius);

    public bool SamplePosition(Vector3 position, out Vector3 nearestWalkable, float maxDistance, float agentRadius)
    {
        nearestWalkable = position;
        if (!IsFinite(position) || !(maxDistance >= 0f)) return false;
        return GridFor(agentRadius).Resolve(position, maxDistance, out nearestWalkable, out _);
    }

    /// <summary>True when an agent of the default radius may stand at this point.</summary>
    public bool IsWalkable(Vector3 position)
    {
        var grid = GridFor(agentRadius);
        var cell = grid.CellAt(position);
        return cell >= 0 && grid.Walkable(cell);
    }

    /// <summary>Length of a path given as corners.</summary>
    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        var total = 0f;
        for (var i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- the frame step ----

    internal void Step()
    {
        if (agents.Count == 0 && grids.Count == 0) return;
        Refresh();
        var dt = engine.Time.DeltaTime;
        for (var i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }
}
