using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Walks its object along the walkable floor to a destination on game time, turning to face where it goes.
/// Switched off, it stands still and game code may place it anywhere; switched on again it steps back onto the floor.
/// Physics treats its object as a moving body, so it takes part in trigger volumes.
/// </summary>
public sealed class NavAgent : Behaviour, IPhysicsBody
{
    // How far off the floor a re-enabled or warped agent may be and still find its way back.
    private const float SnapDistance = 3f;

    private readonly List<Vector3> corners = new();
    private readonly List<float> legsAfter = new();
    private int next;
    private bool hasPath;
    private bool needsSnap;
    private Vector3 pathEnd;
    private bool hasDestination;
    private NavGrid? plannedOn;
    private int plannedCarve;
    private int plannedOpen;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second of turning toward the walking direction.</summary>
    public float AngularSpeed { get; set; } = 360f;
    /// <summary>Kept for callers that set it; agents reach full speed at once.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Distance the agent keeps from obstacles.</summary>
    public float Radius { get; set; } = 0.3f;
    /// <summary>Pauses walking; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The point last asked for.</summary>
    public Vector3 Destination { get; private set; }
    public bool HasPath => hasPath;
    public Vector3 Velocity { get; private set; }
    /// <summary>The corners of the current path (from where it was planned to its end).</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    bool IPhysicsBody.ReportsCollisions => false;

    /// <summary>Distance left along the path; without a path, the straight distance to where the last path ended (0 once arrived).</summary>
    public float RemainingDistance
    {
        get
        {
            var pos = Transform.Position;
            if (!hasPath) return hasDestination ? Horizontal(pathEnd - pos) : 0f;
            return Vector3.Distance(pos, corners[next]) + legsAfter[next];
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> at once and starts walking; false (and no path) if it cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        hasDestination = true;
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"SetDestination on the switched-off nav agent of '{GameObject.Name}' was ignored.");
            return false;
        }
        if (needsSnap) Snap();
        return Plan();
    }

    /// <summary>Forgets the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        hasPath = false;
        corners.Clear();
        legsAfter.Clear();
        pathEnd = Transform.Position;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = Engine.Navigation.GridFor(Radius);
        if (!grid.Resolve(position, SnapDistance, out var p, out _)) return false;
        Transform.Position = p;
        needsSnap = false;
        ResetPath();
        return true;
    }

    private bool Plan()
    {
        var grid = Engine.Navigation.GridFor(Radius);
        if (!grid.FindPath(Transform.Position, Destination, corners))
        {
            ResetPath();
            pathEnd = Destination;
            return false;
        }
        plannedOn = grid;
        plannedCarve = grid.CarveVersion;
        plannedOpen = grid.OpenVersion;
        legsAfter.Clear();
        for (var i = 0; i < corners.Count; i++) legsAfter.Add(0f);
        for (var i = corners.Count - 2; i >= 0; i--) legsAfter[i] = legsAfter[i + 1] + Vector3.Distance(corners[i], corners[i + 1]);
        pathEnd = corners[^1];
        next = corners.Count > 1 ? 1 : 0;
        hasPath = true;
        return true;
    }

    private void Snap()
    {
        needsSnap = false;
        var grid = Engine.Navigation.GridFor(Radius);
        var pos = Transform.Position;
        if (grid.Resolve(pos, SnapDistance, out var p, out _)) Transform.Position = p;
        else Engine.Log.Warning($"The nav agent of '{GameObject.Name}' is not near the walkable floor.");
    }

    internal void Step(float dt)
    {
        if (needsSnap) Snap();
        if (!hasPath) { Velocity = Vector3.Zero; return; }
        var grid = Engine.Navigation.GridFor(Radius, refresh: false);
        if (grid != plannedOn || grid.CarveVersion != plannedCarve)
        {
            // The floor changed: go round a new obstacle, or take a route that just opened.
            var blocked = grid != plannedOn || !PathClear(grid);
            var opened = grid.OpenVersion != plannedOpen;
            plannedCarve = grid.CarveVersion;
            plannedOpen = grid.OpenVersion;
            if ((blocked || opened) && !Plan())
            {
                Velocity = Vector3.Zero;
                return;
            }
        }
        if (IsStopped || dt <= 0f) { Velocity = Vector3.Zero; return; }

        var start = Transform.Position;
        var pos = start;
        var budget = MathF.Max(0f, Speed) * dt;
        var remaining = Vector3.Distance(pos, corners[next]) + legsAfter[next];
        var stop = MathF.Max(0f, StoppingDistance);
        if (remaining - budget <= stop) budget = MathF.Max(0f, remaining - stop);
        var heading = Vector3.Zero;
        while (budget > 0f && next < corners.Count)
        {
            var leg = corners[next] - pos;
            var d = leg.Length();
            if (d > 1e-6f) heading = leg / d;
            if (d <= budget)
            {
                pos = corners[next];
                budget -= d;
                if (next == corners.Count - 1) break;
                next++;
            }
            else
            {
                pos += leg / d * budget;
                budget = 0f;
            }
        }
        Transform.Position = pos;
        Velocity = (pos - start) / dt;
        var arrived = Vector3.Distance(pos, corners[next]) + legsAfter[next] <= stop + 1e-4f;
        if (arrived)
        {
            hasPath = false;
            pathEnd = corners[^1];
        }
        Face(heading, dt);
    }

    private bool PathClear(NavGrid grid)
    {
        var from = Transform.Position;
        for (var i = next; i < corners.Count; i++)
        {
            if (!grid.LineOfSight(from, corners[i])) return false;
            from = corners[i];
        }
        return true;
    }

    private void Face(Vector3 heading, float dt)
    {
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f) return;
        var target = MathX.LookRotation(heading, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, MathF.Max(0f, AngularSpeed) * dt);
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    protected internal override void Awake()
    {
        Engine.Physics.BodiesChanged();
        Destination = Transform.Position;
    }

    protected internal override void OnEnable()
    {
        needsSnap = true;
        Engine.Navigation.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Navigation.RemoveAgent(this);
        ResetPath();
    }

    protected internal override void OnDestroy() => Engine.Physics.BodiesChanged();
}
