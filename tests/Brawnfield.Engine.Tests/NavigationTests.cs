/*
 * Checks walking on baked floors: path finding around obstacles, agents following paths, and the
 * floor map being updated when surfaces or obstacles change. The helpers place NavSurface,
 * NavObstacle and NavAgent objects straight into a TestEngine, without loading a scene. Tests then
 * query Engine.Navigation directly, or give an agent a destination and advance time. Changes to
 * surfaces and obstacles are made without an explicit bake in nearly every case, so the tests rely
 * on the next query or step noticing them.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class NavigationTests
{
    /// <summary>
    /// Makes a flat rectangle centred on the given point, where Size.Y is the extent along Z. Size
    /// is set after the component is added, so the surface must honour a later change.
    /// </summary>
    private static NavSurface Floor(Engine e, Vector3 center, float sizeX, float sizeZ)
    {
        var obj = new GameObject(e, "Floor", null);
        obj.Transform.Position = center;
        var s = obj.AddComponent<NavSurface>();
        s.Size = new Vector2(sizeX, sizeZ);
        return s;
    }

    /// <summary>
    /// Size holds full extents, so a width of 6 reaches 3 to either side. Yaw is in degrees.
    /// </summary>
    private static NavObstacle Obstacle(Engine e, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var obj = new GameObject(e, "Obstacle", null);
        obj.Transform.Position = center;
        if (yaw != 0f) obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var o = obj.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>
    /// Leaves speed, radius and stopping distance at the component's defaults; tests that depend on
    /// other values set them afterwards.
    /// </summary>
    private static NavAgent Agent(Engine e, Vector3 position, string name = "Agent")
    {
        var obj = new GameObject(e, name, null);
        obj.Transform.Position = position;
        return obj.AddComponent<NavAgent>();
    }

    /// <summary>
    /// Compares against the bare box, not the box widened by the agent's radius. It ignores height
    /// and rotation, so it suits only obstacles without yaw, and a point exactly on the edge counts
    /// as outside.
    /// </summary>
    private static bool InsideFootprint(Vector3 p, Vector3 center, Vector3 size) =>
        MathF.Abs(p.X - center.X) < size.X / 2 && MathF.Abs(p.Z - center.Z) < size.Z / 2;

    [Fact]
    public void Agent_walks_around_an_obstacle_and_stops_exactly_at_its_target()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        var blockSize = new Vector3(6, 1, 1);
        Obstacle(e, Vector3.Zero, blockSize);
        var agent = Agent(e, new Vector3(0, 0, 5));
        // The small sideways offset makes the way round the right end of the block the shorter
        // one.
        var target = new Vector3(0.3f, 0, -5);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        var first = agent.RemainingDistance;
        Assert.Equal(NavigationWorld.PathLength(agent.PathCorners), first, 3);
        // The straight line is about 10.005 m long, so anything above 10.5 m has to be a detour.
        Assert.True(first > 10.5f, "the path must go round the block");

        var previous = first;
        var walked = 0f;
        var last = agent.Transform.Position;
        // The condition doubles as a check during the walk: it asserts on the current position and
        // adds up the distance covered until the path is gone or 10 seconds have passed.
        var arrived = t.Host.AdvanceUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(InsideFootprint(p, Vector3.Zero, blockSize), $"agent entered the block at {p}");
            // The tolerance absorbs rounding; the remaining distance should otherwise only shrink.
            Assert.True(agent.RemainingDistance <= previous + 1e-3f, "remaining distance grew");
            previous = agent.RemainingDistance;
            walked += Vector3.Distance(last, p);
            last = p;
            return !agent.HasPath;
        }, 10f);

        Assert.True(arrived);
        Assert.True(Vector3.Distance(target, agent.Transform.Position) < 0.01f);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // The distance summed between checks has to match the length promised at the start, to one
        // decimal.
        Assert.Equal(first, walked, 1);
        // Velocity is checked one frame after arrival, and the extra frame must not move the agent
        // off its target.
        t.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(target, agent.Transform.Position) < 0.01f);
        // It faces the way it walked the last leg.
        var corners = agent.PathCorners;
        // PathCorners still holds the finished route although HasPath is already false. The last
        // two corners give the direction of the final leg.
        var lastLeg = Vector3.Normalize(corners[^1] - corners[^2]);
        Assert.True(Vector3.Dot(agent.Transform.Forward, lastLeg) > 0.99f);
    }

    [Fact]
    public void Agent_honours_stopping_distance_speed_and_pause()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        var agent = Agent(e, new Vector3(-5, 0, 0));
        agent.Speed = 2f;
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(5, 0, 0));

        t.Advance(1f);
        // One second at 2 m/s from x = -5.
        Assert.Equal(-3f, agent.Transform.Position.X, 2);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        agent.IsStopped = true;
        t.Advance(1f);
        Assert.Equal(-3f, agent.Transform.Position.X, 2);
        // Pausing keeps the path, so the agent can go on later without a new SetDestination.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        // From -3 to the stop at 4 is 7 m, or 3.5 seconds at 2 m/s, so 5 seconds are enough. The
        // agent halts 1 m short of x = 5, and that metre stays in RemainingDistance.
        t.Advance(5f);
        Assert.Equal(4f, agent.Transform.Position.X, 3);
        Assert.Equal(1f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Switching_an_obstacle_off_opens_a_shorter_route_that_a_walking_agent_takes()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 30, 20);
        // The wall ends at x = ±10 and the floor at ±15, which leaves a passage at both ends.
        // Going round takes well over 20 m, against 12 m straight across.
        var wall = Obstacle(e, Vector3.Zero, new Vector3(20, 2, 0.4f));
        var from = new Vector3(0, 0, 6);
        var to = new Vector3(0, 0, -6);
        var corners = new List<Vector3>();

        Assert.True(e.Navigation.CalculatePath(from, to, corners));
        var around = NavigationWorld.PathLength(corners);
        Assert.True(around > 20f);

        var agent = Agent(e, from);
        agent.SetDestination(to);
        t.Advance(0.5f);
        // One step is enough for the walking agent to drop its detour, without a new
        // SetDestination.
        wall.Enabled = false;
        t.Step();
        // Straight through the gap the wall left.
        Assert.True(agent.RemainingDistance < 12.5f, $"remaining {agent.RemainingDistance}");
        Assert.True(e.Navigation.CalculatePath(from, to, corners));
        Assert.Equal(12f, NavigationWorld.PathLength(corners), 2);

        wall.GameObject.SetActive(true);
        wall.Enabled = true;
        Assert.True(e.Navigation.CalculatePath(from, to, corners));
        // Switching the wall back on restores the earlier length, so removing and carving an
        // obstacle leave no trace on the map.
        Assert.Equal(around, NavigationWorld.PathLength(corners), 2);
    }

    [Fact]
    public void Agent_replans_when_an_obstacle_appears_across_its_path()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        var size = new Vector3(8, 1, 1);
        var door = Obstacle(e, Vector3.Zero, size);
        // A hidden obstacle blocks nothing, which is why the first path below is the straight 12
        // m.
        door.GameObject.SetActive(false);
        var agent = Agent(e, new Vector3(0, 0, 6));
        var target = new Vector3(0, 0, -6);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(12f, agent.RemainingDistance, 2);

        t.Advance(0.5f);
        // Appears while the agent is already walking along a path that crosses it. The assertion
        // in the loop fails if the agent keeps following the old path through the block.
        door.GameObject.SetActive(true);
        var arrived = t.Host.AdvanceUntil(() =>
        {
            Assert.False(InsideFootprint(agent.Transform.Position, Vector3.Zero, size));
            return !agent.HasPath;
        }, 10f);

        Assert.True(arrived);
        Assert.True(Vector3.Distance(target, agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Time_scale_zero_freezes_agents()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        var agent = Agent(e, new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        t.Advance(0.5f);
        var held = agent.Transform.Position;

        e.Time.TimeScale = 0f;
        t.Advance(2f);
        // Compared exactly: with time stopped the agent may not drift at all, and its velocity
        // reads zero although it still has somewhere to go.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        e.Time.TimeScale = 1f;
        t.Advance(0.5f);
        // The agent resumes by itself and must cover more than 1 m in half a second.
        Assert.True(agent.Transform.Position.X > held.X + 1f);
    }

    [Fact]
    public void Target_walled_in_is_unreachable_and_a_blocked_target_is_replaced_by_the_nearest_walkable_point()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        // A closed pen round (5, 0, 5).
        Obstacle(e, new Vector3(5, 0, 3), new Vector3(4.4f, 1, 0.4f));
        // The walls overlap at the corners: this one spans x 2.8 to 7.2 and the side walls span z
        // 2.8 to 7.2, so no gap is left.
        Obstacle(e, new Vector3(5, 0, 7), new Vector3(4.4f, 1, 0.4f));
        Obstacle(e, new Vector3(3, 0, 5), new Vector3(0.4f, 1, 4.4f));
        Obstacle(e, new Vector3(7, 0, 5), new Vector3(0.4f, 1, 4.4f));
        // A solid block with its middle at (-5, 0, -5).
        Obstacle(e, new Vector3(-5, 0, -5), new Vector3(2, 1, 2));
        var agent = Agent(e, new Vector3(-5, 0, 5));

        // The middle of the pen is itself open floor, 1.8 m from the walls, so the refusal comes
        // from the missing route and not from a blocked target.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.HasPath);
        Assert.False(e.Navigation.CalculatePath(agent.Transform.Position, new Vector3(5, 0, 5), new List<Vector3>()));
        t.Advance(1f);
        Assert.Equal(new Vector3(-5, 0, 5), agent.Transform.Position);

        // This target lies inside the block, whose nearest edge is z = -6. Widened by 0.3 m that
        // becomes -6.3, and the first free cell centre beyond it is -6.375, which the range below
        // brackets.
        Assert.True(agent.SetDestination(new Vector3(-5, 0, -5.2f)));
        Assert.True(t.Host.AdvanceUntil(() => !agent.HasPath, 10f));
        var p = agent.Transform.Position;
        // Just outside the block widened by the agent's radius, on the side nearest the target.
        Assert.InRange(p.Z, -6.45f, -6.3f);
        Assert.InRange(MathF.Abs(p.X + 5f), 0f, 0.2f);
        // Measured to the replacement point, not to the blocked one that was asked for.
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    /// <summary>
    /// In the third row the obstacle, widened, covers x -5.3 to -2.7. From -4.2 the left edge is
    /// nearer, and the next cell centre is -5.375. In the fourth row the floor is 20 m away with a
    /// limit of 5, so the search fails and hands back the x and z it was given.
    /// </summary>
    [Theory]
    // Cells are 0.25 m from the floor's corner at (-10, -10), so cell centres sit at ±0.125, ±0.375, ...
    [InlineData(2f, 0f, 1f, 10f, true, 2f, 1f)]                 // on the floor: the point itself
    [InlineData(0.2f, 3f, 0.1f, 10f, true, 0.2f, 0.1f)]         // above the floor: dropped onto it
    [InlineData(-4.2f, 0f, 0.1f, 10f, true, -5.375f, 0.125f)]   // inside an obstacle: out past its edge widened by 0.3 m
    [InlineData(30f, 0f, 0.1f, 5f, false, 30f, 0.1f)]           // far off the floor
    [InlineData(12f, 0f, 0.1f, 5f, true, 9.875f, 0.125f)]       // a little off the floor
    public void Sample_position_finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance, bool expected, float ex, float ez)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        Obstacle(e, new Vector3(-4, 0, 0), new Vector3(2, 1, 2));

        var found = e.Navigation.SamplePosition(new Vector3(x, y, z), out var p, maxDistance);

        Assert.Equal(expected, found);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Z, 3);
        if (found) Assert.Equal(0f, p.Y);
        // Holds in both cases: a found point is walkable, and the point returned on failure lies
        // off the floor.
        Assert.Equal(found, e.Navigation.IsWalkable(p));
    }

    [Fact]
    public void Several_surfaces_make_one_floor_and_a_moved_surface_rebakes()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // An L: a corridor along X and one along Z, meeting at the origin.
        Floor(e, new Vector3(5, 0, 0), 12, 2);
        // The first surface covers x -1 to 11 and z -1 to 1, this one x -1 to 1 and z -11 to 1.
        // They overlap in a square round the origin, which has to join them into one walkable
        // area.
        var arm = Floor(e, new Vector3(0, 0, -5), 2, 12);
        var corners = new List<Vector3>();

        Assert.True(e.Navigation.CalculatePath(new Vector3(10, 0, 0), new Vector3(0, 0, -10), corners));
        // Straightened across the shared corner, yet every point of it stays on the floor.
        Assert.InRange(NavigationWorld.PathLength(corners), 17f, 20f);
        // Samples each leg at steps of 2 percent, because corners on the floor do not prove that
        // the line between them stays on it. The direct line of about 14.1 m would leave the L.
        for (var i = 1; i < corners.Count; i++)
            for (var f = 0f; f <= 1f; f += 0.02f)
                Assert.True(e.Navigation.IsWalkable(Vector3.Lerp(corners[i - 1], corners[i], f)));
        Assert.False(e.Navigation.IsWalkable(new Vector3(5, 0, -5)));

        // The arm now covers x 4 to 6. The queries follow with no step or bake in between, so they
        // must pick up the move themselves and also forget the old place.
        arm.Transform.Position = new Vector3(5, 0, -5);
        Assert.True(e.Navigation.IsWalkable(new Vector3(5, 0, -5)));
        Assert.False(e.Navigation.IsWalkable(new Vector3(0, 0, -10)));
    }

    [Fact]
    public void Switched_off_agent_stays_where_game_code_puts_it_and_snaps_back_onto_the_floor()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        Obstacle(e, new Vector3(4, 0, 0), new Vector3(2, 1, 2));
        var agent = Agent(e, new Vector3(-4, 0, 0));
        agent.SetDestination(new Vector3(0, 0, 0));
        t.Advance(0.2f);

        // Switching the agent off discards its path, and further destinations are refused until it
        // is on again.
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        // Inside the obstacle and 0.6 m above the floor, a spot an active agent could not keep.
        var seat = new Vector3(4, 0.6f, 0.2f);
        agent.Transform.Position = seat;
        t.Advance(1f);
        Assert.Equal(seat, agent.Transform.Position);
        Assert.False(agent.SetDestination(Vector3.Zero));

        agent.Enabled = true;
        t.Step();
        var p = agent.Transform.Position;
        Assert.Equal(0f, p.Y);
        Assert.True(e.Navigation.IsWalkable(p));
        // The nearest free spot is past the obstacle's long side at about z = 1.375. With the 0.6
        // m drop that is roughly 1.33 m from the seat.
        Assert.True(Vector3.Distance(p, seat) < 1.5f);
    }

    [Fact]
    public void Walking_agent_enters_and_leaves_a_trigger_once()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 20, 20);
        var zone = new GameObject(e, "ExitTrigger", null);
        zone.Transform.Position = new Vector3(0, 1, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        // Sits on the same object as the trigger box, so it receives that box's events.
        var log = zone.AddComponent<TriggerCount>();
        var agent = Agent(e, new Vector3(-5, 0, 0), "Customer");
        // The capsule gives the agent a shape for the trigger to detect. It is raised to y = 1,
        // level with the middle of the box, which spans y 0 to 2.
        agent.GameObject.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);

        agent.SetDestination(new Vector3(5, 0, 0));
        t.Advance(4f);

        // The agent spends many frames inside the box, so a count of one shows that entering is
        // reported on the change and not per frame.
        Assert.Equal((1, 1), (log.Enters, log.Exits));
    }

    private sealed class TriggerCount : Behaviour
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    // How long the bake and the re-carve take is measured in the bench (NavigationBake, NavigationRecarve).
    [Fact]
    public void Club_sized_floor_bakes_and_recarves_around_its_obstacles_and_stepping_agents_allocates_nothing()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Floor(e, Vector3.Zero, 40, 30);
        var obstacles = new List<NavObstacle>();
        // Lays out 20 columns and 15 rows, 2 m apart. Index 149 is column 9, row 7, which gives x
        // = -19 + 18 = -1 and z = -14 + 14 = 0. The yaw differs from one to the next, so rotated
        // boxes are carved too.
        for (var i = 0; i < 300; i++)
            obstacles.Add(Obstacle(e, new Vector3(-19 + (i % 20) * 2f, 0, -14 + (i / 20) * 2f), new Vector3(0.5f, 1, 0.5f), yaw: i * 11f));
        var agents = new List<NavAgent>();
        // Agents start at even x and odd z while obstacles stand at odd x and even z, so each
        // start lies 1 m from the nearest obstacle along both axes.
        for (var i = 0; i < 40; i++) agents.Add(Agent(e, new Vector3(-18 + (i % 10) * 4f, 0, -13 + (i / 10) * 8f)));

        // Obstacles 149, 150 and 151 stand in a row at x = -1, 1 and 3 on the middle line.
        Assert.False(e.Navigation.IsWalkable(new Vector3(-1, 0, 0)));
        obstacles[149].Enabled = false;
        Assert.True(e.Navigation.IsWalkable(new Vector3(-1, 0, 0)));
        // The first change was picked up by a query alone. Baking here brings the map up to date,
        // so the next change is made to a freshly baked floor.
        e.Navigation.Bake();
        obstacles[150].Enabled = false;
        Assert.True(e.Navigation.IsWalkable(new Vector3(1, 0, 0)));
        // The neighbour must still block: opening one obstacle's cells may not clear those of
        // another.
        Assert.False(e.Navigation.IsWalkable(new Vector3(3, 0, 0)));
        obstacles[150].Enabled = true;
        Assert.False(e.Navigation.IsWalkable(new Vector3(1, 0, 0)));

        for (var i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            // Mirrors x and shifts z by one, for example from (-18, -13) to (18, -12), which is
            // again clear of the obstacles. The shortest trip is about 4.1 m, because the agents
            // must still be walking at the end.
            Assert.True(agents[i].SetDestination(new Vector3(-p.X, 0, p.Z + 1f)));
        }
        // Lets the agents get under way first, so start-up work is not counted below.
        t.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls only the navigation step, so allocations elsewhere in a frame do not matter. The
        // counter covers this thread alone.
        for (var f = 0; f < 60; f++) e.Navigation.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured steps really moved walking agents; idle ones would make the zero
        // meaningless.
        Assert.All(agents, a => Assert.True(a.HasPath && a.Velocity.Length() > 3f));
    }
}
