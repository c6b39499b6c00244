using System.Numerics;

namespace Brawnfield.Desktop.Tests;

public class FigurePoseTests
{
    private static readonly FigureBody Man = new(1.8f, 1.1f, feminine: false);
    private static readonly FigureBody Woman = new(1.62f, 0.9f, feminine: true);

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
        for (var time = 0f; time < 12f; time += 0.137f)
        {
            var s = Pose(b, motion, time);
            Assert.Equal(b.UpperArm, Vector3.Distance(s.LeftShoulder, s.LeftElbow), 3);
            Assert.Equal(b.Forearm, Vector3.Distance(s.LeftElbow, s.LeftWrist), 3);
            Assert.Equal(b.UpperArm, Vector3.Distance(s.RightShoulder, s.RightElbow), 3);
            Assert.Equal(b.Forearm, Vector3.Distance(s.RightElbow, s.RightWrist), 3);
            Assert.Equal(b.Thigh, Vector3.Distance(s.LeftHip, s.LeftKnee), 3);
            Assert.Equal(b.Shin, Vector3.Distance(s.LeftKnee, s.LeftAnkle), 3);
            Assert.Equal(b.Thigh, Vector3.Distance(s.RightHip, s.RightKnee), 3);
            Assert.Equal(b.Shin, Vector3.Distance(s.RightKnee, s.RightAnkle), 3);
            Assert.True(MathF.Min(s.LeftAnkle.Y, s.RightAnkle.Y) >= b.AnkleY - 0.005f, $"a foot sinks into the floor at {time}s");
            Assert.True(MathF.Min(s.LeftAnkle.Y, s.RightAnkle.Y) <= b.AnkleY + 0.06f, $"both feet are off the floor at {time}s");
            Assert.True(s.Head.Y > s.Neck.Y && s.Neck.Y > s.Pelvis.Y + 0.3f, $"the body folds at {time}s");
            // Knees bend forward, never backward.
            Assert.True(s.LeftKnee.Z <= (s.LeftHip.Z + s.LeftAnkle.Z) / 2 + 0.001f, $"left knee bends backward at {time}s");
            Assert.True(s.RightKnee.Z <= (s.RightHip.Z + s.RightAnkle.Z) / 2 + 0.001f, $"right knee bends backward at {time}s");
        }
    }

    [Fact]
    public void Walking_swings_the_feet_in_turn_and_each_arm_against_its_leg()
    {
        var period = FigurePoser.WalkPeriod(Man, 1.5f);
        var a = Pose(Man, FigureMotion.Walk, period / 4);
        var b = Pose(Man, FigureMotion.Walk, period * 3 / 4);
        // Forward is -Z.
        Assert.True(a.LeftAnkle.Z < a.RightAnkle.Z - 0.2f);
        Assert.True(b.RightAnkle.Z < b.LeftAnkle.Z - 0.2f);
        Assert.True(a.LeftWrist.Z > a.RightWrist.Z + 0.05f);
        Assert.True(b.RightWrist.Z > b.LeftWrist.Z + 0.05f);
        // The body rises and falls twice a cycle.
        var mid = Pose(Man, FigureMotion.Walk, 0);
        Assert.True(mid.Pelvis.Y > a.Pelvis.Y + 0.01f);
        // Faster walkers step quicker, within a natural cadence.
        Assert.True(FigurePoser.WalkPeriod(Man, 2.5f) < FigurePoser.WalkPeriod(Man, 1.2f));
        Assert.InRange(FigurePoser.WalkPeriod(Man, 50f), 0.8f, 1.4f);
    }

    [Theory]
    [InlineData(0.1f, 1.45f, -0.35f, 1f)]
    [InlineData(0.3f, 2.2f, -0.1f, 1f)]
    [InlineData(0.2f, 1.2f, -1.5f, 1f)]
    [InlineData(0.1f, 1.45f, -0.35f, 0.5f)]
    public void A_hand_goal_pulls_the_wrist_there_or_as_far_as_the_arm_reaches(float x, float y, float z, float weight)
    {
        var goal = new Vector3(x, y, z);
        var free = Pose(Man, FigureMotion.Exercise, 0.4f);
        var held = Pose(Man, FigureMotion.Exercise, 0.4f, new FigureGoals { RightHand = goal, RightHandWeight = weight });

        var wanted = Vector3.Lerp(free.RightWrist, goal, weight);
        var reach = Man.UpperArm + Man.Forearm;
        if (Vector3.Distance(held.RightShoulder, wanted) < reach - 0.001f)
            Assert.True(Vector3.Distance(wanted, held.RightWrist) < 0.001f);
        else
        {
            Assert.Equal(reach, Vector3.Distance(held.RightShoulder, held.RightWrist), 3);
            var towards = Vector3.Normalize(wanted - held.RightShoulder);
            Assert.True(Vector3.Dot(Vector3.Normalize(held.RightWrist - held.RightShoulder), towards) > 0.999f);
        }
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
        var face = Vector3.Transform(-Vector3.UnitZ, s.HeadRotation);
        Assert.True(face.X > 0.7f, $"the head faces {face}");

        // Behind the figure the head turns only as far as a neck can.
        var behind = Pose(Man, FigureMotion.Idle, 0f, new FigureGoals { LookAt = new Vector3(0.1f, 1.7f, 3f), LookWeight = 1f });
        var back = Vector3.Transform(-Vector3.UnitZ, behind.HeadRotation);
        Assert.True(back.Z < 0, $"the head turns round to {back}");
    }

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
        FigurePoser.Pose(Man, FigurePoser.MotionFor("shoulderpressloop"), 0f, 1.4f, 0f, goals, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            FigurePoser.Pose(Man, FigurePoser.MotionFor(i % 2 == 0 ? "Walking" : "shoulderpressloop"), i * 0.05f, 1.4f, 0.2f, goals, out _);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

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
        var edges = new Dictionary<(int, int), int>();
        for (var i = 0; i < t.Indices.Length; i += 3)
        {
            int a = t.Indices[i], b = t.Indices[i + 1], c = t.Indices[i + 2];
            // Stretched as a capsule, so the doubled equator of a capsule makes real faces.
            Vector3 P(int v) => t.Directions[v] + Vector3.UnitY * t.Sides[v] * 0.5f;
            var n = Vector3.Cross(P(b) - P(a), P(c) - P(a));
            Assert.True(n.Length() > 1e-6f, $"triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(n, (P(a) + P(b) + P(c)) / 3) > 0, $"triangle {i / 3} faces inwards");
            used[a] = used[b] = used[c] = true;
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        Assert.All(used, Assert.True);
        // Closed: every edge is met once each way.
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}-{to} has no neighbour");
        }
    }
}
