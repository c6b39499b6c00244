/*
 * Exercises the physics engine from the outside: layer masks, ray and sphere queries, contact
 * callbacks and the sliding movement of a CharacterBody. Each test creates its own TestEngine,
 * fills it through the Box and Player helpers, then either queries e.Physics directly or
 * alternates Move with a step. Moves and queries take effect at once, while contact callbacks
 * arrive during the step, where ContactLog writes them down for comparison. Distances are in
 * metres and one step lasts a sixtieth of a second, so the expected numbers follow from box
 * centres, half sizes and step counts.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class PhysicsTests
{
    /// <summary>Writes every contact callback it receives as "Kind:OtherName".</summary>
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Tests compare the whole list, so a repeated, missing or reordered callback fails them.
        /// </summary>
        public readonly List<string> Events = new();
        public readonly List<Collision> Collisions = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.GameObject.Name);
        /// <summary>
        /// Both lists grow together, so Collisions[n] belongs to the nth CollisionEnter entry.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) { Events.Add("CollisionEnter:" + c.GameObject!.Name); Collisions.Add(c); }
        protected internal override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.GameObject!.Name);
    }

    /// <summary>
    /// The position is the centre of the box: a 1 m cube at z = -6 has its near face at z = -5.5.
    /// Yaw is in degrees.
    /// </summary>
    private static BoxCollider Box(Engine e, string name, Vector3 position, Vector3 size, int layer = 0, float yaw = 0f, bool trigger = false)
    {
        var obj = new GameObject(e, name, null) { Layer = layer };
        obj.Transform.Position = position;
        if (yaw != 0f) obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The player as the club builds it: a body with a capsule collider, feet on the floor.</summary>
    private static CharacterBody Player(Engine e, Vector3 feet)
    {
        var obj = new GameObject(e, "Player", null);
        obj.Transform.Position = feet;
        var body = obj.AddComponent<CharacterBody>();
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        // Radius and height come from the body, so the shape seen by triggers and queries matches
        // the one that Move keeps clear of walls.
        capsule.Radius = body.Radius;
        capsule.Height = body.Height;
        return body;
    }

    [Fact]
    public void Layer_names_resolve_to_layers_and_masks()
    {
        // LayerMask is static, so this name outlives the test. It must stay unique to this test,
        // or another definition would collide with it.
        LayerMask.Define(20, "PhysicsTestsLayer");
        Assert.Equal(20, LayerMask.NameToLayer("PhysicsTestsLayer"));
        Assert.Equal("PhysicsTestsLayer", LayerMask.LayerToName(20));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // The bits add up to 1 + 32 + 1048576 = 1048609.
        Assert.Equal((1 << 0) | (1 << 5) | (1 << 20), LayerMask.GetMask("Default", "UI", "PhysicsTestsLayer"));
        // NameToLayer answers -1 for an unknown name, but GetMask has to throw: in C# a shift by
        // -1 wraps to 31, so a misspelt name would quietly select layer 31.
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Default", "NoSuchLayer"));
        // One name cannot stand for two layers. Assert.Throws wants the exact type, so an
        // ArgumentOutOfRangeException would not pass here although it derives from
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => LayerMask.Define(21, "PhysicsTestsLayer"));
        // Layers are bits of a 32-bit int, so 31 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Define(32, "Nope"));
    }

    // A ray along -Z from the origin passes, in order: a trigger at 2 m (layer 10), a switched-off box at 4 m (layer 10),
    // a box at 6 m (layer 9), a box at 8 m (layer 10).
    [Theory]
    [InlineData(~0, false, "Near9", 5.5f)]
    [InlineData(1 << 10, false, "Far10", 7.5f)]
    [InlineData(1 << 10, true, "Trigger10", 1.5f)]
    [InlineData(1 << 3, false, null, 0f)]
    public void Ray_hits_the_nearest_enabled_collider_on_the_mask(int mask, bool hitTriggers, string? expected, float distance)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Box(e, "Trigger10", new Vector3(0, 0, -2), Vector3.One, layer: 10, trigger: true);
        // Sits in front of Near9 and Far10, so a query that overlooked Enabled would report 3.5 m
        // instead of 5.5 or 7.5.
        Box(e, "Off10", new Vector3(0, 0, -4), Vector3.One, layer: 10).Enabled = false;
        Box(e, "Near9", new Vector3(0, 0, -6), Vector3.One, layer: 9);
        Box(e, "Far10", new Vector3(0, 0, -8), Vector3.One, layer: 10);
        // Hidden objects are ignored as well.
        var hidden = Box(e, "Hidden10", new Vector3(0, 0, -3), Vector3.One, layer: 10);
        hidden.GameObject.SetActive(false);

        // With the full mask and triggers off, the ray skips the trigger at 2 m, the hidden box at
        // 3 m and the disabled one at 4 m, then meets Near9 at 6 - 0.5 = 5.5 m. Mask 1 << 10 also
        // drops Near9, which leaves Far10 at 7.5 m.
        var found = e.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, -1), out var hit, 100f, mask, hitTriggers);

        Assert.Equal(expected != null, found);
        // After a miss there is no hit to inspect.
        if (expected == null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -distance), hit.Point);
        // The normal faces back towards the ray's origin, against its direction.
        Assert.Equal(Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Ray_respects_max_distance_and_ignores_a_collider_it_starts_in()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        Box(e, "Around", Vector3.Zero, new Vector3(2, 2, 2));
        Box(e, "Ahead", new Vector3(0, 0, -5), Vector3.One);

        // The ray leaves Around through its face at z = -1, well within 3 m, and that must not
        // count as a hit. Ahead begins at 4.5 m, which is out of range here but inside the 4.6 m
        // of the next ray.
        Assert.False(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 3f));
        Assert.True(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 4.6f));
        Assert.Equal("Ahead", hit.GameObject.Name);
        // A ray without direction is a plain miss, not an exception.
        Assert.False(e.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    /// <summary>
    /// Rays start at x = 5 and run along -X, and an expected value of -1 means a miss. The turned
    /// cube's surface lies at x = √2 - z, so z = 1.2 gives 0.21421 and z = 1.5 passes by. The
    /// sphere row with y = 0.6 and z = 0.8 grazes radius 1 exactly, since 0.36 + 0.64 = 1, and
    /// touches at x = 0. At y = 1.9 the ray is 0.4 above the cap's centre, so the surface is at
    /// √(0.25 - 0.16) = 0.3 and the distance is 4.7.
    /// </summary>
    [Theory]
    // A 2 m cube turned 45°: its corner reaches x = √2 on the ray's line, and a ray 1.2 m off the axis still meets it.
    [InlineData("box", 0f, 0f, 5f - 1.41421f)]
    [InlineData("box", 0f, 1.2f, 5f - 0.21421f)]
    [InlineData("box", 0f, 1.5f, -1f)]
    [InlineData("sphere", 0f, 0f, 4f)]
    [InlineData("sphere", 0.6f, 0.8f, 5f)]
    [InlineData("capsule", 1.4f, 0f, 4.5f)]
    [InlineData("capsule", 1.9f, 0f, 4.7f)]
    [InlineData("capsule", 2.1f, 0f, -1f)]
    public void Ray_meets_each_shape_at_its_world_surface(string shape, float y, float z, float expected)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var obj = new GameObject(e, "Shape", null);
        switch (shape)
        {
            case "box":
                obj.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
                obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
                break;
            case "sphere":
                // Radius 0.5 scaled by 2.
                obj.Transform.LocalScale = new Vector3(2f);
                obj.AddComponent<SphereCollider>();
                break;
            default:
                // 4 m tall with radius 0.5: the straight part spans y = -1.5..1.5, the caps reach y = ±2.
                var c = obj.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 4f;
                break;
        }
        var found = e.Physics.Raycast(new Vector3(5f, y, z), -Vector3.UnitX, out var hit);
        // The comparison binds tighter than ==, so this reads as (expected >= 0) == found.
        Assert.True(expected >= 0 == found, $"hit {found} at {hit.Point}");
        if (found) Assert.Equal(expected, hit.Distance, 3);
    }

    [Fact]
    public void Ray_all_and_sphere_queries_report_every_collider_in_reach()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // Near faces lie at 2.5, 5.5 and 8.5 m, so a reach of 8 m includes B1 and B2 but not B3.
        for (var i = 1; i <= 3; i++) Box(e, "B" + i, new Vector3(0, 0, -3 * i), Vector3.One);
        Box(e, "T", new Vector3(0, 0, -1.5f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);

        var hits = new List<RaycastHit>();
        Assert.Equal(2, e.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, hits, 8f));
        // Hits come back nearest first.
        Assert.Equal(new[] { "B1", "B2" }, hits.Take(2).Select(h => h.GameObject.Name));
        // The list still holds the earlier hits, yet the result is 4: it counts this query alone,
        // three boxes and the trigger.
        Assert.Equal(4, e.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, hits, 100f, hitTriggers: true));

        var found = new List<Collider>();
        // The sphere's centre is 1.0 m from the far face of B1 and from the near face of B2, so a
        // radius of 1.1 reaches both. B3 is 4 m away.
        Assert.Equal(2, e.Physics.OverlapSphere(new Vector3(0, 0, -4.5f), 1.1f, found));
        // Sorted by name because the test does not depend on the order in which overlaps are
        // reported.
        Assert.Equal(new[] { "B1", "B2" }, found.Select(c => c.GameObject.Name).OrderBy(n => n));
        Assert.True(e.Physics.CheckSphere(new Vector3(0, 0, -1.5f), 0.1f, hitTriggers: true));
        Assert.False(e.Physics.CheckSphere(new Vector3(0, 0, -1.5f), 0.1f));
    }

    [Fact]
    public void Moving_a_collider_moves_what_rays_hit()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var box = Box(e, "Mover", new Vector3(0, 0, -5), Vector3.One);
        // Querying before the move means the collider has already been found at its old place, so
        // bounds kept from this call would show up as a wrong answer below.
        Assert.True(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        box.Transform.Position = new Vector3(30, 0, -5);
        // No step lies between the move and the ray: queries have to see a changed transform or
        // size immediately.
        Assert.False(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        // Centred on x = 30 and 70 m wide, the box now spans x = -5 to 65 and covers the ray's
        // line again.
        box.Size = new Vector3(70, 1, 1);
        Assert.True(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void Body_walking_through_a_trigger_raises_enter_and_exit_once_each_on_both_objects()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var trigger = Box(e, "Zone", new Vector3(0, 1, -5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = trigger.GameObject.AddComponent<ContactLog>();
        // A static solid inside the zone never reports: neither side moves.
        Box(e, "Crate", new Vector3(0.8f, 0.25f, -5), new Vector3(0.2f, 0.5f, 0.2f));
        var player = Player(e, Vector3.Zero);
        var playerLog = player.GameObject.AddComponent<ContactLog>();

        for (var i = 0; i < 100; i++)
        {
            // Move comes before the step because contacts are worked out from where the body
            // stands when the step runs.
            player.Move(new Vector3(0, 0, -0.1f));
            t.Step();
        }

        // Passing -9 shows that the body left the zone, which ends at z = -6, and that a trigger
        // does not block it.
        Assert.True(player.Transform.Position.Z < -9f);
        // The many steps spent inside add nothing between the two entries.
        Assert.Equal(new[] { "TriggerEnter:Player", "TriggerExit:Player" }, zoneLog.Events);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, playerLog.Events);
    }

    [Fact]
    public void Collider_switched_off_inside_a_trigger_is_forgotten_and_enters_again_when_switched_on()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var trigger = Box(e, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = trigger.GameObject.AddComponent<ContactLog>();
        var mover = new GameObject(e, "Cart", null);
        // The Rigidbody makes the cart a moving side. Two static colliders would never report each
        // other.
        mover.AddComponent<Rigidbody>();
        var collider = mover.AddComponent<SphereCollider>();

        t.Step();
        // Switching the collider off drops the pair without an exit callback, and three idle steps
        // must not produce a late one.
        collider.Enabled = false;
        t.Step(3);
        collider.Enabled = true;
        t.Step();
        mover.SetActive(false);
        t.Step();
        mover.SetActive(true);
        // Off and on again within one frame still counts as a new overlap.
        collider.Enabled = false;
        collider.Enabled = true;
        t.Step();
        GameObject.Destroy(mover);
        t.Step(2);

        // The enters belong to the first step, the re-enabled collider and the reactivated object.
        // Neither disabling, hiding nor destroying the cart raises an exit.
        Assert.Equal(new[] { "TriggerEnter:Cart", "TriggerEnter:Cart", "TriggerEnter:Cart" }, zoneLog.Events);
    }

    [Fact]
    public void Trigger_destroyed_by_its_own_enter_handler_raises_nothing_more()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var trigger = Box(e, "Pickup", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var player = Player(e, new Vector3(0, 0, 3));
        var playerLog = player.GameObject.AddComponent<ContactLog>();
        trigger.GameObject.AddComponent<DestroyOnEnter>();

        // Twenty moves of 0.3 m take the player from z = 3 to about -3, right through the pickup
        // at -1 to 1.
        for (var i = 0; i < 20; i++) { player.Move(new Vector3(0, 0, -0.3f)); t.Step(); }

        Assert.False(trigger.GameObject.Exists());
        // Holds because the trigger's handler runs before the player's side is told; once the
        // pickup is destroyed, the player hears of neither enter nor exit.
        Assert.Empty(playerLog.Events);
    }

    private sealed class DestroyOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void Body_slides_along_a_wall_and_stops_in_a_corner()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // A wall across -Z with its face at z = -2, and a wall across +X with its face at x = 3.
        Box(e, "North", new Vector3(0, 1.5f, -2.1f), new Vector3(20, 3, 0.2f));
        Box(e, "East", new Vector3(3.1f, 1.5f, 0), new Vector3(0.2f, 3, 20));
        var body = Player(e, Vector3.Zero);
        var r = body.Radius;

        // The 3 m towards the north wall are cut short, since only 2 m minus the radius and the
        // skin are free.
        var moved = body.Move(new Vector3(0.5f, 0, -3f));
        var p = body.Transform.Position;
        Assert.Equal(-2f + r + body.SkinWidth, p.Z, 3);
        // The part of the motion along the wall is kept.
        Assert.Equal(0.5f, p.X, 3);
        // Move returns the displacement actually made, which equals the position because the body
        // started at the origin.
        Assert.Equal(p, moved);
        Assert.Equal(0f, p.Y);

        // Asks for 8 m towards the east wall, far more than is free, so both walls end up pressed.
        // The upward 0.3 must be discarded, as the check on Y confirms.
        for (var i = 0; i < 20; i++) body.Move(new Vector3(0.4f, 0.3f, -0.4f));
        p = body.Transform.Position;
        Assert.Equal(3f - r - body.SkinWidth, p.X, 3);
        Assert.Equal(-2f + r + body.SkinWidth, p.Z, 3);
        Assert.Equal(0f, p.Y);
        // Exactly zero: a body wedged in the corner must not jitter or creep.
        Assert.Equal(Vector3.Zero, body.Move(new Vector3(1f, 0, -1f)));
        // Away from the corner it moves freely again.
        Assert.True(Vector3.Distance(new Vector3(-1f, 0, 1f), body.Move(new Vector3(-1f, 0, 1f))) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0f, 3f)]
    [InlineData(0f, 1000f)]
    [InlineData(30f, 25f)]
    public void Body_never_tunnels_through_a_thin_wall(float wallYaw, float step)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // Long enough that sliding along the turned wall never reaches its end.
        var wall = Box(e, "Thin", new Vector3(0, 1.5f, -2f), new Vector3(2000, 3, 0.2f), yaw: wallYaw);
        var body = Player(e, Vector3.Zero);

        // Steps of 3 and 1000 m would land beyond the 0.2 m wall in a single move, so checking
        // only the end position would miss it. Ten repeats also show that constant pushing does
        // not work the body through.
        for (var i = 0; i < 10; i++) body.Move(new Vector3(0, 0, -step));

        // The body's centre stays on the near side of the wall's plane, a radius away.
        var local = wall.Transform.InverseTransformPoint(body.Transform.Position);
        // In the wall's own space its near face is at z = 0.1, half the thickness, so the centre
        // has to stay a radius beyond that. The 0.001 absorbs rounding.
        Assert.True(local.Z >= 0.1f + body.Radius - 0.001f, $"body ended at {body.Transform.Position}");
    }

    [Fact]
    public void Body_ignores_triggers_the_floor_its_own_colliders_and_masked_layers()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // The top of the floor is at y = 0, exactly where the feet are, so the body touches it
        // during the whole move.
        Box(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        Box(e, "Zone", new Vector3(0, 1, -3), new Vector3(2, 2, 2), trigger: true);
        Box(e, "Glass", new Vector3(0, 1, -6), new Vector3(4, 2, 0.2f), layer: 7);
        var body = Player(e, Vector3.Zero);
        body.CollisionMask = ~(1 << 7);

        // The full 10 m come back although the path crosses the zone, the glass on layer 7 and the
        // body's own capsule.
        Assert.Equal(new Vector3(0, 0, -10f), body.Move(new Vector3(0, 0, -10f)));
        // Move works on a switched-off body too.
        body.Enabled = false;
        Assert.Equal(new Vector3(0, 0, 10f), body.Move(new Vector3(0, 0, 10f)));
    }

    [Fact]
    public void Body_velocity_is_the_last_frame_of_movement()
    {
        using var t = new TestEngine();
        var body = Player(t.Engine, Vector3.Zero);
        body.Move(new Vector3(0.05f, 0, 0));
        t.Step();
        // Velocity is the distance covered since the last step divided by the frame time: 0.05 m
        // at 60 steps a second gives 3 m/s.
        Assert.Equal(0.05f * 60f, body.Velocity.X, 2);
        t.Step();
        // A step without a Move before it resets the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The scene contains no floor, so being grounded does not depend on a collider underneath.
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Pushing_into_a_barrier_raises_one_collision_enter_and_one_exit_per_contact()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var barrier = Box(e, "Barrier", new Vector3(0, 1.2f, -2f), new Vector3(3, 2.4f, 0.2f));
        var barrierLog = barrier.GameObject.AddComponent<ContactLog>();
        var player = Player(e, Vector3.Zero);
        var playerLog = player.GameObject.AddComponent<ContactLog>();

        void Walk(float dz, int frames)
        {
            for (var i = 0; i < frames; i++) { player.Move(new Vector3(0, 0, dz)); t.Step(); }
        }

        // Four metres are asked for but only 1.9 m minus radius and skin are free, so most of
        // these frames push against the barrier without raising further enters.
        Walk(-0.1f, 40);   // reaches the barrier and keeps pushing
        Walk(0.1f, 10);    // backs off
        Walk(-0.1f, 20);   // a second contact

        // The last walk ends while still pressing, hence no second exit.
        Assert.Equal(new[] { "CollisionEnter:Player", "CollisionExit:Player", "CollisionEnter:Player" }, barrierLog.Events);
        Assert.Equal(new[] { "CollisionEnter:Barrier", "CollisionExit:Barrier", "CollisionEnter:Barrier" }, playerLog.Events);
        var contact = playerLog.Collisions[0];
        // A Collision describes the other side, so the player's entry refers to the barrier.
        Assert.Same(barrier, contact.Collider);
        // The near face of the barrier is at -2 + 0.1, and the normal checked next points from it
        // towards the player.
        Assert.Equal(-1.9f, contact.Point.Z, 3);
        Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Step_and_queries_allocate_nothing_with_a_full_club_of_colliders()
    {
        using var t = new TestEngine();
        var e = t.Engine;
        // ~300 static solids on a 40 x 30 floor, 30 triggers, 40 moving bodies and the player.
        for (var i = 0; i < 300; i++)
            Box(e, "Static" + i, new Vector3(-20 + (i % 20) * 2f, 0.5f, -15 + (i / 20) * 2f), new Vector3(0.6f, 1f, 0.6f), yaw: i * 7f);
        for (var i = 0; i < 30; i++)
            Box(e, "Trigger" + i, new Vector3(-18 + (i % 10) * 4f, 1f, -12 + (i / 10) * 10f), new Vector3(1.5f, 2f, 1.5f), trigger: true);
        var movers = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var m = new GameObject(e, "Mover" + i, null);
            m.AddComponent<Rigidbody>();
            // Lifts the capsule so that the mover's position can stay at floor height.
            m.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
            movers.Add(m);
        }
        var player = Player(e, new Vector3(0.9f, 0, 0.9f));

        // Calls Physics.Step directly instead of t.Step, so the measurement covers movement,
        // queries and contacts without the rest of the engine's frame.
        void Frame(int f)
        {
            // Periodic motion, so the measured frames repeat contacts already seen during warm-up.
            var phase = (f % 120) / 120f * MathF.Tau;
            for (var i = 0; i < movers.Count; i++)
                movers[i].Transform.Position = new Vector3(-19 + (i % 10) * 4f + 3f * MathF.Sin(phase + i), 0, -13 + (i / 10) * 8f + 2f * MathF.Cos(phase));
            player.Move(new Vector3(0.05f * MathF.Cos(phase), 0, 0.05f * MathF.Sin(phase)));
            e.Physics.Raycast(player.Transform.Position + new Vector3(0, 1.6f, 0), new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)), out _, 3f);
            e.Physics.Raycast(new Vector3(-25, 0.5f, 0), Vector3.UnitX, out _);
            e.Physics.Step();
        }

        // Six full periods of 120 frames let lists and contact tables reach their final size
        // before counting starts.
        for (var f = 0; f < 720; f++) Frame(f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Exactly one period, so each phase of the motion is measured once.
        for (var f = 720; f < 840; f++) Frame(f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counter covers this thread alone, and one boxed value or grown list during the 120
        // frames is enough to fail.
        Assert.Equal(0, allocated);
    }
}
