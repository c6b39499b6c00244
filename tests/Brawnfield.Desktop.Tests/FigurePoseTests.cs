/*
 * Tests the figure poser and the part meshes by geometry, with no rendering. Most tests ask
 * FigurePoser for a skeleton at a given time and check distances and heights between its joints;
 * forward is -Z, up is +Y and the figure's right is +X. One helper poses by general motion and the
 * other by state name, which selects a particular workout. Further tests check that hand, foot and
 * look goals bend a pose without stretching it, that posing allocates no memory, and that the mesh
 * templates are closed surfaces. The two bodies are read-only and shared.
 */
using System.Numerics;
using Brawnfield.Game;

namespace Brawnfield.Desktop.Tests;

public class FigurePoseTests
{
    private static readonly FigureBody Man = new(1.8f, 1.1f, feminine: false);
    private static readonly FigureBody Woman = new(1.62f, 0.9f, feminine: true);

    /// <summary>
    /// Wraps the poser's out parameter so tests can use the skeleton in an expression. The 1.5 must
    /// match the value the walking test gives to WalkPeriod, or its quarter-cycle samples would
    /// fall at the wrong points of the stride.
    /// </summary>
    private static FigureSkeleton Pose(FigureBody body, FigureMotion motion, float time, FigureGoals goals = default)
    {
        FigurePoser.Pose(body, motion, time, 1.5f, 0.3f, goals, out var s);
        return s;
    }

    [Theory]
    [InlineData("Idle", false)]
    [InlineData("Walk", false)]
    [InlineData("Exercise", false)]
    [InlineData("Idle", true)]
    [InlineData("Walk", true)]
    [InlineData("Exercise", true)]
    public void Every_pose_keeps_bone_lengths_stands_on_the_floor_and_stacks_head_over_hips(string motionName, bool feminine)
    {
        var motion = Enum.Parse<FigureMotion>(motionName);
        var b = feminine ? Woman : Man;
        // The uneven step makes 88 samples that fall at varying points of the cycle instead of
        // returning to the same few poses.
        for (var time = 0f; time < 12f; time += 0.137f)
        {
            var s = Pose(b, motion, time);
            // The last argument compares to three decimals. A limb may bend at its joint but its
            // bones must not stretch.
            Assert.Equal(b.UpperArm, Vector3.Distance(s.LeftShoulder, s.LeftElbow), 3);
            Assert.Equal(b.Forearm, Vector3.Distance(s.LeftElbow, s.LeftWrist), 3);
            Assert.Equal(b.UpperArm, Vector3.Distance(s.RightShoulder, s.RightElbow), 3);
            Assert.Equal(b.Forearm, Vector3.Distance(s.RightElbow, s.RightWrist), 3);
            Assert.Equal(b.Thigh, Vector3.Distance(s.LeftHip, s.LeftKnee), 3);
            Assert.Equal(b.Shin, Vector3.Distance(s.LeftKnee, s.LeftAnkle), 3);
            Assert.Equal(b.Thigh, Vector3.Distance(s.RightHip, s.RightKnee), 3);
            Assert.Equal(b.Shin, Vector3.Distance(s.RightKnee, s.RightAnkle), 3);
            // AnkleY is the ankle's height when the foot stands on the floor, so the lower ankle
            // must stay close to it: at most 0.005 below and 0.06 above. The other foot is free to
            // swing.
            Assert.True(MathF.Min(s.LeftAnkle.Y, s.RightAnkle.Y) >= b.AnkleY - 0.005f, $"a foot sinks into the floor at {time}s");
            Assert.True(MathF.Min(s.LeftAnkle.Y, s.RightAnkle.Y) <= b.AnkleY + 0.06f, $"both feet are off the floor at {time}s");
            Assert.True(s.Head.Y > s.Neck.Y && s.Neck.Y > s.Pelvis.Y + 0.3f, $"the body folds at {time}s");
            // Knees bend forward, never backward.
            Assert.True(s.LeftKnee.Z <= (s.LeftHip.Z + s.LeftAnkle.Z) / 2 + 0.001f, $"left knee bends backward at {time}s");
            // Forward is -Z, so a knee may not lie behind the midpoint of hip and ankle. With the
            // hip at Z 0 and the ankle at 0.2, the knee may be at 0.101 at most.
            Assert.True(s.RightKnee.Z <= (s.RightHip.Z + s.RightAnkle.Z) / 2 + 0.001f, $"right knee bends backward at {time}s");
        }
    }

    [Fact]
    public void Walking_swings_the_feet_in_turn_and_each_arm_against_its_leg()
    {
        // A quarter and three quarters of a cycle are half a cycle apart, so the two samples show
        // opposite strides.
        var period = FigurePoser.WalkPeriod(Man, 1.5f);
        var a = Pose(Man, FigureMotion.Walk, period / 4);
        var b = Pose(Man, FigureMotion.Walk, period * 3 / 4);
        // Forward is -Z.
        Assert.True(a.LeftAnkle.Z < a.RightAnkle.Z - 0.2f);
        Assert.True(b.RightAnkle.Z < b.LeftAnkle.Z - 0.2f);
        // A larger Z is further back: the left wrist trails while the left foot leads, and half a
        // cycle later the right side does the same.
        Assert.True(a.LeftWrist.Z > a.RightWrist.Z + 0.05f);
        Assert.True(b.RightWrist.Z > b.LeftWrist.Z + 0.05f);
        // The body rises and falls twice a cycle.
        var mid = Pose(Man, FigureMotion.Walk, 0);
        Assert.True(mid.Pelvis.Y > a.Pelvis.Y + 0.01f);
        // Faster walkers step quicker, within a natural cadence.
        Assert.True(FigurePoser.WalkPeriod(Man, 2.5f) < FigurePoser.WalkPeriod(Man, 1.2f));
        // An absurd speed of 50 shows that the period is limited and does not shrink towards zero.
        Assert.InRange(FigurePoser.WalkPeriod(Man, 50f), 0.8f, 1.4f);
    }

    /// <summary>
    /// The last row repeats the first goal at half weight, which should bring the wrist only half
    /// way from its free position.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.45f, -0.35f, 1f)]
    [InlineData(0.3f, 2.2f, -0.1f, 1f)]
    [InlineData(0.2f, 1.2f, -1.5f, 1f)]
    [InlineData(0.1f, 1.45f, -0.35f, 0.5f)]
    public void A_hand_goal_pulls_the_wrist_there_or_as_far_as_the_arm_reaches(float x, float y, float z, float weight)
    {
        var goal = new Vector3(x, y, z);
        // The free pose uses the same body and time as the held one, so any difference between
        // them comes from the goal.
        var free = Pose(Man, FigureMotion.Exercise, 0.4f);
        var held = Pose(Man, FigureMotion.Exercise, 0.4f, new FigureGoals { RightHand = goal, RightHandWeight = weight });

        // The weight blends in a straight line from the free wrist to the goal: 0 leaves the wrist
        // alone, 1 asks for the goal itself and 0.5 for the point midway.
        var wanted = Vector3.Lerp(free.RightWrist, goal, weight);
        // The wrist can be no further from the shoulder than both arm bones laid end to end.
        var reach = Man.UpperArm + Man.Forearm;
        if (Vector3.Distance(held.RightShoulder, wanted) < reach - 0.001f)
            Assert.True(Vector3.Distance(wanted, held.RightWrist) < 0.001f);
        else
        {
            // Out of reach, the arm must be fully straight and point at the target. A dot product
            // above 0.999 allows under three degrees of error.
            Assert.Equal(reach, Vector3.Distance(held.RightShoulder, held.RightWrist), 3);
            var towards = Vector3.Normalize(wanted - held.RightShoulder);
            Assert.True(Vector3.Dot(Vector3.Normalize(held.RightWrist - held.RightShoulder), towards) > 0.999f);
        }
        // Exact equality is intended: a goal for the right hand must not move the left arm at all.
        Assert.Equal(free.LeftWrist, held.LeftWrist);
    }

    [Fact]
    public void A_foot_goal_places_the_foot_and_the_look_goal_turns_the_head()
    {
        var pedal = new Vector3(-0.1f, 0.5f, -0.5f);
        var s = Pose(Man, FigureMotion.Exercise, 1f, new FigureGoals
        {
            LeftFoot = pedal, LeftFootWeight = 1f,
            LookAt = new Vector3(3f, 1.7f, -1f), LookWeight = 1f,
        });
        Assert.True(Vector3.Distance(pedal, s.LeftAnkle) < 0.001f);
        // The face looks along -Z before rotation, so turning that vector by the head's rotation
        // gives the direction of the gaze. An X above 0.7 puts it within about 46 degrees of
        // straight right.
        var face = Vector3.Transform(-Vector3.UnitZ, s.HeadRotation);
        Assert.True(face.X > 0.7f, $"the head faces {face}");

        // Behind the figure the head turns only as far as a neck can.
        var behind = Pose(Man, FigureMotion.Idle, 0f, new FigureGoals { LookAt = new Vector3(0.1f, 1.7f, 3f), LookWeight = 1f });
        var back = Vector3.Transform(-Vector3.UnitZ, behind.HeadRotation);
        // The target is at Z 3, behind the figure, yet the gaze must keep a negative Z and so stay
        // in the front half.
        Assert.True(back.Z < 0, $"the head turns round to {back}");
    }

    /// <summary>
    /// A null state counts as Idle. Workout states, whatever their spelling here, share the general
    /// Exercise motion; ExerciseFor tells them apart.
    /// </summary>
    [Theory]
    [InlineData("Walking", "Walk")]
    [InlineData("Idle", "Idle")]
    [InlineData(null, "Idle")]
    [InlineData("Startbenchpressloop", "Exercise")]
    [InlineData("Pushups", "Exercise")]
    public void States_map_to_the_pose_library(string? state, string motion) =>
        Assert.Equal(Enum.Parse<FigureMotion>(motion), FigurePoser.MotionFor(state));

    [Fact]
    public void Posing_allocates_nothing()
    {
        var goals = new FigureGoals { RightHand = new Vector3(0.2f, 1.5f, -0.3f), RightHandWeight = 1f, LookWeight = 0.5f, LookAt = Vector3.One };
        // This unmeasured call takes the one-time costs of first use, which could otherwise be
        // counted as allocations of posing.
        FigurePoser.Pose(Man, FigurePoser.MotionFor("shoulderpressloop"), 0f, 1.4f, 0f, goals, out _);
        // The counter belongs to this thread, so tests running on other threads cannot disturb it.
        // Equality afterwards means that not one byte was allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            FigurePoser.Pose(Man, FigurePoser.MotionFor(i % 2 == 0 ? "Walking" : "shoulderpressloop"), i * 0.05f, 1.4f, 0.2f, goals, out _);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Each row gives the shape, its segments and its rings, pairing a finer mesh with a very
    /// coarse one, where mistakes at the poles and seams show most easily.
    /// </summary>
    public static TheoryData<string, int, int> Templates => new()
    {
        { "sphere", 8, 6 }, { "sphere", 4, 2 }, { "capsule", 8, 2 }, { "capsule", 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Part_meshes_are_closed_and_face_outwards(string kind, int segments, int rings)
    {
        var t = kind == "sphere" ? MeshTemplate.Sphere(segments, rings) : MeshTemplate.Capsule(segments, rings);
        var used = new bool[t.VertexCount];
        // Counts edges with their direction, so (1, 2) and (2, 1) are separate entries.
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < t.Indices.Length; i += 3)
        {
            int a = t.Indices[i], b = t.Indices[i + 1], c = t.Indices[i + 2];
            // Stretched as a capsule, so the doubled equator of a capsule makes real faces.
            Vector3 P(int v) => t.Directions[v] + Vector3.UnitY * t.Sides[v] * 0.5f;
            // The cross product gives the triangle's normal from its winding order, and its length
            // is twice the area, so a length near zero means a collapsed triangle.
            var n = Vector3.Cross(P(b) - P(a), P(c) - P(a));
            Assert.True(n.Length() > 1e-6f, $"triangle {i / 3} is degenerate");
            // The shape surrounds the origin, so the triangle's centre also serves as an outward
            // direction. A negative dot product would mean that the winding is reversed.
            Assert.True(Vector3.Dot(n, (P(a) + P(b) + P(c)) / 3) > 0, $"triangle {i / 3} faces inwards");
            used[a] = used[b] = used[c] = true;
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // A vertex that no triangle uses would be dead weight in the mesh.
        Assert.All(used, Assert.True);
        // Closed: every edge is met once each way.
        foreach (var ((from, to), count) in edges)
        {
            // Neighbours with the same winding run along their shared edge in opposite directions.
            // A count of 2 would mean a flipped or an extra triangle, and a missing reverse edge
            // would mean a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}-{to} has no neighbour");
        }
    }

    // Exercise states, the height of the seat the game puts the figure on (the floor is that far below its origin),
    // and the workout each shows.
    public static TheoryData<string, float, string> ExerciseStates => new()
    {
        { "Benchpress", FigurePoser.BenchTop, "BenchPress" },
        { "Startbenchpressloop", FigurePoser.BenchTop, "BenchPress" },
        { "BenchInclined", FigurePoser.InclineSeat, "InclinePress" },
        { "startbenchInclinedloop", FigurePoser.InclineSeat, "InclinePress" },
        { "ShoulderPress", FigurePoser.PressSeat, "ShoulderPress" },
        { "shoulderpressloop", FigurePoser.PressSeat, "ShoulderPress" },
        { "Squat", 0f, "Squat" },
        { "PreacherCurl", FigurePoser.CurlSeat, "PreacherCurl" },
        { "DumbbellCurl", FigurePoser.DumbbellBench, "DumbbellCurl" },
        { "LatPulldown", FigurePoser.PulldownSeat, "LatPulldown" },
        { "SwissBallCrunch", FigurePoser.BallSeat, "SwissBallCrunch" },
        { "LegExtension", FigurePoser.ExtensionSeat, "LegExtension" },
        { "Elliptical", FigurePoser.EllipticalPedals, "Elliptical" },
        { "LegPress", FigurePoser.LegPressSeat, "LegPress" },
        { "Butterfly", FigurePoser.PressSeat, "Butterfly" },
        { "Yoga", 0f, "Yoga" },
        { "Pushups", 0f, "Pushups" },
    };

    /// <summary>
    /// Poses by state name, through the overload that picks the workout itself, where the other
    /// helper is given a general motion.
    /// </summary>
    private static FigureSkeleton PoseState(FigureBody body, string state, float time, FigureGoals goals = default)
    {
        FigurePoser.Pose(body, state, time, 1.4f, 0.3f, goals, out var s);
        return s;
    }

    [Theory]
    [MemberData(nameof(ExerciseStates))]
    public void Every_exercise_state_has_its_own_pose_that_keeps_the_body_whole_and_above_the_floor(string state, float seat, string exercise)
    {
        Assert.Equal(Enum.Parse<FigureExercise>(exercise), FigurePoser.ExerciseFor(state, out var period, out _));
        Assert.InRange(period, 1f, 5f);
        var generic = Pose(Man, FigureMotion.Exercise, 0.3f);
        // The sum of two joints serves as a simple fingerprint: the workout's pose must differ
        // from the general Exercise pose at the same moment.
        Assert.NotEqual(generic.Pelvis + generic.LeftWrist, PoseState(Man, state, 0.3f).Pelvis + PoseState(Man, state, 0.3f).LeftWrist);
        foreach (var b in new[] { Man, Woman })
        {
            // Covers a little over two reps in 22 samples. The period is not a whole number of
            // steps, so the second rep is sampled at other points than the first.
            for (var time = 0f; time < 2.2f * period; time += period / 9.7f)
            {
                var s = PoseState(b, state, time);
                Assert.Equal(b.UpperArm, Vector3.Distance(s.LeftShoulder, s.LeftElbow), 3);
                Assert.Equal(b.Forearm, Vector3.Distance(s.LeftElbow, s.LeftWrist), 3);
                Assert.Equal(b.UpperArm, Vector3.Distance(s.RightShoulder, s.RightElbow), 3);
                Assert.Equal(b.Forearm, Vector3.Distance(s.RightElbow, s.RightWrist), 3);
                Assert.Equal(b.Thigh, Vector3.Distance(s.LeftHip, s.LeftKnee), 3);
                Assert.Equal(b.Shin, Vector3.Distance(s.LeftKnee, s.LeftAnkle), 3);
                Assert.Equal(b.Thigh, Vector3.Distance(s.RightHip, s.RightKnee), 3);
                Assert.Equal(b.Shin, Vector3.Distance(s.RightKnee, s.RightAnkle), 3);
                Assert.Equal(b.HeadY - b.NeckY, Vector3.Distance(s.Neck, s.Head), 3);
                // The figure's origin is on the seat, so the floor lies at minus the seat's
                // height. For exercises done on the floor the seat is 0 and so is the floor.
                var floor = -seat;
                foreach (var joint in new[] { s.Pelvis, s.Neck, s.LeftKnee, s.RightKnee, s.LeftWrist, s.RightWrist, s.LeftElbow, s.RightElbow })
                    Assert.True(joint.Y > floor, $"{state}: a joint at {joint} is under the floor at {time:0.00}s");
                // The head is a ball around its joint, so its radius is taken off to find its
                // lowest point.
                Assert.True(s.Head.Y - b.HeadRadius > floor - 0.01f, $"{state}: the head is in the floor at {time:0.00}s");
                Assert.True(MathF.Min(s.LeftAnkle.Y, s.RightAnkle.Y) >= floor + b.AnkleY - 0.01f, $"{state}: a foot sinks into the floor at {time:0.00}s");
            }
        }
    }

    /// <summary>
    /// An unknown name such as "SomethingNew" must give None and not throw, as must null.
    /// </summary>
    [Theory]
    [InlineData("Walking")]
    [InlineData("Idle")]
    [InlineData(null)]
    [InlineData("SomethingNew")]
    public void Other_states_have_no_workout_of_their_own(string? state) =>
        Assert.Equal(FigureExercise.None, FigurePoser.ExerciseFor(state, out _, out _));

    /// <summary>A measure of the pose that changes the most over one rep of each exercise.</summary>
    private static float Measure(string measure, FigureSkeleton s) => measure switch
    {
        "wrist height" => (s.LeftWrist.Y + s.RightWrist.Y) / 2,
        "wrists apart" => Vector3.Distance(s.LeftWrist, s.RightWrist),
        "pelvis height" => s.Pelvis.Y,
        "neck height" => s.Neck.Y,
        "ankle height" => (s.LeftAnkle.Y + s.RightAnkle.Y) / 2,
        "leg reach" => Vector3.Distance(s.LeftHip, s.LeftAnkle),
        "left over right wrist" => s.LeftWrist.Y - s.RightWrist.Y,
        "left ahead of right foot" => s.RightAnkle.Z - s.LeftAnkle.Z,
        _ => throw new ArgumentException(measure),
    };

    /// <summary>
    /// The sign of the change gives the direction and its size the least movement wanted by
    /// mid-rep. For the squat's -0.3, a pelvis that drops 0.35 passes and one that drops 0.2 fails.
    /// </summary>
    [Theory]
    // Bench presses start locked out and reach the chest half way; the others start at rest and work half way.
    [InlineData("Startbenchpressloop", "wrist height", -0.3f)]
    [InlineData("startbenchInclinedloop", "wrist height", -0.25f)]
    [InlineData("shoulderpressloop", "wrist height", 0.3f)]
    [InlineData("Squat", "pelvis height", -0.3f)]
    [InlineData("PreacherCurl", "wrist height", 0.2f)]
    [InlineData("DumbbellCurl", "left over right wrist", 0.6f)]
    [InlineData("LatPulldown", "wrist height", -0.3f)]
    [InlineData("SwissBallCrunch", "neck height", 0.15f)]
    [InlineData("LegExtension", "ankle height", 0.3f)]
    [InlineData("Elliptical", "left ahead of right foot", -0.6f)]
    [InlineData("LegPress", "leg reach", 0.2f)]
    [InlineData("Butterfly", "wrists apart", -0.5f)]
    [InlineData("Pushups", "neck height", -0.1f)]
    public void Each_exercise_works_through_its_rep_over_one_loop(string state, string measure, float change)
    {
        FigurePoser.ExerciseFor(state, out var period, out _);
        // Reps are timed from PumpStart, not from zero, so the three samples are the start, the
        // middle and the end of one rep.
        var start = Measure(measure, PoseState(Man, state, ClubCustomers.PumpStart));
        var half = Measure(measure, PoseState(Man, state, ClubCustomers.PumpStart + period / 2));
        var again = Measure(measure, PoseState(Man, state, ClubCustomers.PumpStart + period));
        if (change > 0) Assert.True(half - start >= change, $"{measure} goes from {start} to {half}");
        else Assert.True(half - start <= change, $"{measure} goes from {start} to {half}");
        // The end must match the start, or the figure would jump each time the loop repeats.
        Assert.Equal(start, again, 3);
    }

    /// <summary>
    /// faceUp is a sign that lets one check serve both cases. For push-ups a face Y of -0.8 times
    /// -1 gives 0.8, which passes the 0.5 limit.
    /// </summary>
    [Theory]
    [InlineData("Startbenchpressloop", 1f)]
    [InlineData("Pushups", -1f)]
    public void Lying_poses_lie_flat_face_up_on_the_bench_or_face_down_on_the_mat(string state, float faceUp)
    {
        var s = PoseState(Man, state, 0.2f);
        var torso = s.Neck - s.Pelvis;
        // A rise below 0.35 of the torso's length means a tilt of at most about 20 degrees from
        // level.
        Assert.True(MathF.Abs(torso.Y) < 0.35f * torso.Length(), $"the torso {torso} is not lying");
        var face = Vector3.Transform(-Vector3.UnitZ, s.HeadRotation);
        Assert.True(face.Y * faceUp > 0.5f, $"the face looks {face}");
    }

    [Theory]
    [InlineData("shoulderpressloop")]
    [InlineData("PreacherCurl")]
    [InlineData("LatPulldown")]
    [InlineData("LegExtension")]
    [InlineData("LegPress")]
    [InlineData("Butterfly")]
    [InlineData("DumbbellCurl")]
    [InlineData("startbenchInclinedloop")]
    public void Seated_poses_sit_on_the_seat_with_the_torso_up(string state)
    {
        var s = PoseState(Man, state, 0.5f);
        // Heights are measured from the seat, so the hip joints' centre must rest slightly above
        // zero.
        Assert.InRange(s.Pelvis.Y, 0.05f, 0.3f);
        Assert.True(s.Neck.Y - s.Pelvis.Y > 0.35f, "the torso does not rise from the seat");
        // Thighs forward along the seat, not hanging down as in standing.
        Assert.True(s.LeftKnee.Y > s.LeftHip.Y - 0.25f && s.RightKnee.Y > s.RightHip.Y - 0.25f);
    }

    [Fact]
    public void Yoga_flows_through_arms_raised_a_lunge_and_the_downward_dog()
    {
        // The flow has three equal parts. Each sample is taken a tenth of the whole period into
        // its part, at about 0.10, 0.43 and 0.77 of the way through.
        var period = ClubCustomers.YogaLength;
        var raised = PoseState(Man, "Yoga", period * 0.1f);
        var lunge = PoseState(Man, "Yoga", period * (1 / 3f + 0.1f));
        var dog = PoseState(Man, "Yoga", period * (2 / 3f + 0.1f));
        Assert.True(raised.LeftWrist.Y > raised.Head.Y && raised.RightWrist.Y > raised.Head.Y);
        Assert.True(MathF.Abs(lunge.LeftAnkle.Z - lunge.RightAnkle.Z) > 0.8f, "the feet are not split in the lunge");
        // The difference is signed, so it also fails if the arms are crossed.
        Assert.True(lunge.RightWrist.X - lunge.LeftWrist.X > 1.2f, "the arms are not out to the sides");
        Assert.True(dog.LeftWrist.Y < 0.1f && dog.RightWrist.Y < 0.1f, "the hands are not on the mat");
        Assert.True(dog.Pelvis.Y > dog.Neck.Y, "the hips are not the highest point");
    }

    [Theory]
    [InlineData("Elliptical", "hands")]
    [InlineData("LatPulldown", "hands")]
    [InlineData("shoulderpressloop", "hands")]
    [InlineData("Butterfly", "hands")]
    [InlineData("LegPress", "feet")]
    public void The_machines_ik_goals_hold_hands_or_feet_on_their_handles(string state, string limbs)
    {
        // Taken at the same time as the held pose below, so the goals can be placed close to where
        // the limbs already are. Both offsets are about 0.06 long or less.
        var free = PoseState(Man, state, 0.4f);
        var hands = limbs == "hands";
        // Goals a little away from where the pose would put them, within reach.
        var left = (hands ? free.LeftWrist : free.LeftAnkle) + new Vector3(0.03f, -0.04f, 0.02f);
        var right = (hands ? free.RightWrist : free.RightAnkle) + new Vector3(-0.02f, 0.05f, 0.03f);
        // Only the limbs under test get goals, at full weight, so the pose must meet them exactly
        // and not part way.
        var goals = hands
            ? new FigureGoals { LeftHand = left, RightHand = right, LeftHandWeight = 1, RightHandWeight = 1 }
            : new FigureGoals { LeftFoot = left, RightFoot = right, LeftFootWeight = 1, RightFootWeight = 1 };
        var held = PoseState(Man, state, 0.4f, goals);
        Assert.True(Vector3.Distance(left, hands ? held.LeftWrist : held.LeftAnkle) < 0.001f);
        Assert.True(Vector3.Distance(right, hands ? held.RightWrist : held.RightAnkle) < 0.001f);
    }

    [Fact]
    public void Posing_every_exercise_allocates_nothing()
    {
        // The names are copied out first because each read of ExerciseStates builds a new table,
        // which would spoil the count if done inside the measured loop.
        var states = new List<string>();
        foreach (var row in ExerciseStates) states.Add((string)row[0]);
        var goals = new FigureGoals { LeftFoot = new Vector3(0.2f, 0.3f, -0.6f), LeftFootWeight = 1f };
        // Every state is posed once before measuring, so that one-time costs of a single workout
        // are not counted either.
        foreach (var state in states) FigurePoser.Pose(Man, state, 0.1f, 1.4f, 0f, goals, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // With 17 states, 300 rounds visit each at least 17 times, at a different time on each
        // visit.
        for (var i = 0; i < 300; i++)
            FigurePoser.Pose(Man, states[i % states.Count], i * 0.07f, 1.4f, 0.2f, goals, out _);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
