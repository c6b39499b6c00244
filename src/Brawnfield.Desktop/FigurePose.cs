using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>Lengths and widths of one person in metres, from its height and build (an average man is 1.75 m, build 1).</summary>
internal readonly struct FigureBody
{
    public FigureBody(float height, float build, bool feminine)
    {
        var h = float.IsFinite(height) ? Math.Clamp(height, 0.5f, 2.5f) : 1.75f;
        var w = float.IsFinite(build) ? Math.Clamp(build, 0.6f, 1.6f) : 1f;
        var k = h / 1.75f;
        Scale = k;
        Build = w;
        Feminine = feminine;
        AnkleY = 0.08f * k;
        Shin = 0.42f * k;
        Thigh = 0.42f * k;
        HipY = AnkleY + Shin + Thigh;
        ShoulderY = 1.43f * k;
        NeckY = 1.47f * k;
        HeadRadius = 0.118f * k;
        HeadY = h - HeadRadius - 0.012f * k;
        UpperArm = 0.29f * k;
        Forearm = 0.25f * k;
        ShoulderHalf = (feminine ? 0.165f : 0.19f) * k * (0.75f + 0.25f * w);
        HipHalf = (feminine ? 0.092f : 0.085f) * k * (0.8f + 0.2f * w);
        ArmRadius = 0.043f * k * w;
        ForearmRadius = 0.036f * k * (0.7f + 0.3f * w);
        ThighRadius = (feminine ? 0.074f : 0.07f) * k * w;
        ShinRadius = 0.05f * k * (0.7f + 0.3f * w);
    }

    public float Scale { get; }
    public float Build { get; }
    public bool Feminine { get; }
    public float AnkleY { get; }
    public float Shin { get; }
    public float Thigh { get; }
    public float HipY { get; }
    public float ShoulderY { get; }
    public float NeckY { get; }
    public float HeadY { get; }
    public float HeadRadius { get; }
    public float UpperArm { get; }
    public float Forearm { get; }
    public float ShoulderHalf { get; }
    public float HipHalf { get; }
    public float ArmRadius { get; }
    public float ForearmRadius { get; }
    public float ThighRadius { get; }
    public float ShinRadius { get; }
    public float ArmLength => UpperArm + Forearm;
    public float LegLength => Thigh + Shin;
}

/// <summary>Joint positions of a posed person, in metres in the person's own frame (Y up, facing -Z, right is +X).</summary>
internal struct FigureSkeleton
{
    /// <summary>Midpoint of the hip joints.</summary>
    public Vector3 Pelvis;
    /// <summary>Base of the neck, between the shoulders.</summary>
    public Vector3 Neck;
    public Vector3 Head;
    public Quaternion PelvisRotation;
    public Quaternion ChestRotation;
    public Quaternion HeadRotation;
    public Vector3 LeftShoulder, LeftElbow, LeftWrist;
    public Vector3 RightShoulder, RightElbow, RightWrist;
    public Vector3 LeftHip, LeftKnee, LeftAnkle;
    public Vector3 RightHip, RightKnee, RightAnkle;
    /// <summary>Where the toes point.</summary>
    public Vector3 LeftToe, RightToe;
}

/// <summary>The animator's IK goals for one figure, already in the figure's own frame.</summary>
internal struct FigureGoals
{
    public Vector3 LeftHand, RightHand, LeftFoot, RightFoot, LookAt;
    public float LeftHandWeight, RightHandWeight, LeftFootWeight, RightFootWeight, LookWeight;

    public static FigureGoals From(Animator? animator, Transform root)
    {
        var g = default(FigureGoals);
        if (animator == null) return g;
        g.LeftHandWeight = animator.GetIKPositionWeight(AvatarIKGoal.LeftHand);
        g.RightHandWeight = animator.GetIKPositionWeight(AvatarIKGoal.RightHand);
        g.LeftFootWeight = animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot);
        g.RightFootWeight = animator.GetIKPositionWeight(AvatarIKGoal.RightFoot);
        g.LookWeight = animator.GetLookAtWeight();
        if (g.LeftHandWeight > 0) g.LeftHand = root.InverseTransformPoint(animator.GetIKPosition(AvatarIKGoal.LeftHand));
        if (g.RightHandWeight > 0) g.RightHand = root.InverseTransformPoint(animator.GetIKPosition(AvatarIKGoal.RightHand));
        if (g.LeftFootWeight > 0) g.LeftFoot = root.InverseTransformPoint(animator.GetIKPosition(AvatarIKGoal.LeftFoot));
        if (g.RightFootWeight > 0) g.RightFoot = root.InverseTransformPoint(animator.GetIKPosition(AvatarIKGoal.RightFoot));
        if (g.LookWeight > 0) g.LookAt = root.InverseTransformPoint(animator.GetLookAtPosition());
        return g;
    }
}

internal enum FigureMotion { Idle, Walk, Exercise }

/// <summary>
/// The pose library: a walk cycle, standing idle and a generic workout, each placing hands and feet, which
/// two-bone IK then joins to the shoulders and hips; the animator's IK goals pull hands and feet and turn the head.
/// </summary>
internal static class FigurePoser
{
    private const float Tau = MathF.PI * 2f;
    public const float DefaultWalkSpeed = 1.4f;
    public const float ExercisePeriod = 2.2f;

    public static FigureMotion MotionFor(string? state)
    {
        if (state == null || state.Contains("idle", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Idle;
        if (state.Contains("walk", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Walk;
        return FigureMotion.Exercise;
    }

    /// <summary>Seconds per walk cycle (two steps) at this speed: feet keep up with the ground within a natural cadence.</summary>
    public static float WalkPeriod(in FigureBody body, float speed)
    {
        var s = float.IsFinite(speed) && speed > 0.05f ? speed : DefaultWalkSpeed;
        return Math.Clamp(4f * Stride(body) / s, 0.85f, 1.3f);
    }

    // Half the distance a foot travels under the body in one stance.
    private static float Stride(in FigureBody body) => 0.27f * body.Scale;

    /// <param name="time">Seconds into the playing state.</param>
    /// <param name="seed">0..1, different per person, so idlers do not breathe in step.</param>
    public static void Pose(in FigureBody b, FigureMotion motion, float time, float walkSpeed, float seed, in FigureGoals goals, out FigureSkeleton s)
    {
        s = default;
        if (!float.IsFinite(time)) time = 0;
        var k = b.Scale;
        Vector3 leftHand, rightHand, leftFoot, rightFoot, leftElbowPole, rightElbowPole;
        float leftToePitch = 0, rightToePitch = 0, toeOut = 0.12f;
        var headYaw = 0f;
        var headPitch = 0f;

        switch (motion)
        {
            case FigureMotion.Walk:
            {
                var stride = Stride(b);
                var a = Tau * time / WalkPeriod(b, walkSpeed);
                var sin = MathF.Sin(a);
                // Lowest with both feet down and apart, highest passing over the standing foot.
                var bob = -0.0125f * k * (1f - MathF.Cos(2f * a));
                s.Pelvis = new Vector3(0.008f * k * MathF.Cos(a), b.HipY - 0.015f * k + bob, 0);
                s.PelvisRotation = Yaw(-6f * sin) * Roll(2f * MathF.Cos(a));
                s.ChestRotation = Yaw(5f * sin) * Pitch(-4f);
                headYaw = -2f * sin;
                leftFoot = WalkFoot(b, stride, a, -1, out leftToePitch);
                rightFoot = WalkFoot(b, stride, a + MathF.PI, 1, out rightToePitch);
                toeOut = 0.08f;
                Place(b, ref s);
                // Arms swing against the legs, a little further forward than back, elbows bending on the way forward.
                var swing = 0.55f * stride * sin;
                var drop = b.ArmLength * 0.93f;
                leftHand = s.LeftShoulder + new Vector3(-0.03f * k, -drop + 0.04f * k * MathF.Max(0, -sin), swing - 0.03f * k);
                rightHand = s.RightShoulder + new Vector3(0.03f * k, -drop + 0.04f * k * MathF.Max(0, sin), -swing - 0.03f * k);
                leftElbowPole = new Vector3(-0.3f, 0, 1);
                rightElbowPole = new Vector3(0.3f, 0, 1);
                break;
            }
            case FigureMotion.Exercise:
            {
                var u = 0.5f - 0.5f * MathF.Cos(Tau * time / ExercisePeriod);
                s.Pelvis = new Vector3(0, b.HipY - 0.03f * k, 0);
                s.PelvisRotation = Quaternion.Identity;
                s.ChestRotation = Pitch(-2f + 3f * u);
                headPitch = 6f * u;
                var feet = b.HipHalf + 0.05f * k;
                leftFoot = new Vector3(-feet, b.AnkleY, -0.01f * k);
                rightFoot = new Vector3(feet, b.AnkleY, -0.01f * k);
                toeOut = 0.2f;
                Place(b, ref s);
                // From the shoulders up to arms' length overhead and back, elbows out to the sides.
                var low = new Vector3(0.03f * k, 0.03f * k, -0.13f * k);
                var high = new Vector3(-0.02f * k, b.ArmLength * 0.92f, -0.05f * k);
                var lift = Vector3.Lerp(low, high, u);
                leftHand = s.LeftShoulder + new Vector3(-lift.X, lift.Y, lift.Z);
                rightHand = s.RightShoulder + lift;
                leftElbowPole = new Vector3(-1, -0.6f, 0.2f);
                rightElbowPole = new Vector3(1, -0.6f, 0.2f);
                break;
            }
            default:
            {
                var shift = MathF.Sin(Tau * (time / 7f + seed));
                var breath = MathF.Sin(Tau * (time / 3.8f + seed * 1.7f));
                s.Pelvis = new Vector3(0.022f * k * shift, b.HipY - 0.012f * k - 0.006f * k * MathF.Abs(shift), 0);
                // The hip over the standing leg rides up; the shoulders tilt the other way.
                s.PelvisRotation = Roll(2.5f * shift) * Yaw(3f * MathF.Sin(Tau * (time / 9f + seed)));
                s.ChestRotation = Roll(-2f * shift) * Pitch(0.8f * breath);
                headYaw = 14f * MathF.Sin(Tau * (time / 11f + seed * 0.37f));
                headPitch = -3f + 2f * MathF.Sin(Tau * (time / 5.3f + seed));
                leftFoot = new Vector3(-b.HipHalf - 0.025f * k, b.AnkleY, -0.04f * k);
                rightFoot = new Vector3(b.HipHalf + 0.02f * k, b.AnkleY, 0.03f * k);
                Place(b, ref s);
                var rise = new Vector3(0, 0.005f * k * breath, 0);
                s.LeftShoulder += rise;
                s.RightShoulder += rise;
                s.Neck += rise;
                var drop = b.ArmLength * 0.94f;
                leftHand = s.LeftShoulder + new Vector3(-0.045f * k, -drop, -0.02f * k + 0.008f * k * breath);
                rightHand = s.RightShoulder + new Vector3(0.045f * k, -drop, -0.02f * k + 0.008f * k * breath);
                leftElbowPole = new Vector3(-0.4f, 0, 1);
                rightElbowPole = new Vector3(0.4f, 0, 1);
                break;
            }
        }

        leftHand = Blend(leftHand, goals.LeftHand, goals.LeftHandWeight);
        rightHand = Blend(rightHand, goals.RightHand, goals.RightHandWeight);
        leftFoot = Blend(leftFoot, goals.LeftFoot, goals.LeftFootWeight);
        rightFoot = Blend(rightFoot, goals.RightFoot, goals.RightFootWeight);

        s.LeftWrist = leftHand;
        s.RightWrist = rightHand;
        s.LeftElbow = SolveTwoBone(s.LeftShoulder, ref s.LeftWrist, b.UpperArm, b.Forearm, leftElbowPole);
        s.RightElbow = SolveTwoBone(s.RightShoulder, ref s.RightWrist, b.UpperArm, b.Forearm, rightElbowPole);
        s.LeftAnkle = leftFoot;
        s.RightAnkle = rightFoot;
        // Knees over the toes: forward, a touch outward.
        s.LeftKnee = SolveTwoBone(s.LeftHip, ref s.LeftAnkle, b.Thigh, b.Shin, new Vector3(-0.1f, 0, -1));
        s.RightKnee = SolveTwoBone(s.RightHip, ref s.RightAnkle, b.Thigh, b.Shin, new Vector3(0.1f, 0, -1));
        s.LeftToe = Toe(-toeOut, leftToePitch);
        s.RightToe = Toe(toeOut, rightToePitch);

        var chestYaw = Vector3.Transform(-Vector3.UnitZ, s.ChestRotation);
        var baseYaw = MathF.Atan2(-chestYaw.X, -chestYaw.Z) * 180f / MathF.PI;
        var head = Yaw(baseYaw + headYaw) * Pitch(headPitch);
        s.Head = s.Neck + Vector3.Transform(new Vector3(0, b.HeadY - b.NeckY, 0), Pitch(headPitch * 0.3f));
        if (goals.LookWeight > 0)
        {
            var to = goals.LookAt - s.Head;
            var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            if (flat + MathF.Abs(to.Y) > 1e-4f)
            {
                var yaw = Math.Clamp(MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, -75f, 75f);
                var pitch = Math.Clamp(MathF.Atan2(to.Y, flat) * 180f / MathF.PI, -45f, 45f);
                head = Quaternion.Slerp(head, Yaw(yaw) * Pitch(pitch), goals.LookWeight);
            }
        }
        s.HeadRotation = head;
    }

    // Pelvis and chest placed: hips, shoulders and neck follow.
    private static void Place(in FigureBody b, ref FigureSkeleton s)
    {
        s.LeftHip = s.Pelvis + Vector3.Transform(new Vector3(-b.HipHalf, 0, 0), s.PelvisRotation);
        s.RightHip = s.Pelvis + Vector3.Transform(new Vector3(b.HipHalf, 0, 0), s.PelvisRotation);
        var up = b.ShoulderY - b.HipY;
        s.LeftShoulder = s.Pelvis + Vector3.Transform(new Vector3(-b.ShoulderHalf, up, 0), s.ChestRotation);
        s.RightShoulder = s.Pelvis + Vector3.Transform(new Vector3(b.ShoulderHalf, up, 0), s.ChestRotation);
        s.Neck = s.Pelvis + Vector3.Transform(new Vector3(0, b.NeckY - b.HipY, 0), s.ChestRotation);
    }

    // A foot of the walk: planted and sliding back under the body, then lifted and swung forward.
    private static Vector3 WalkFoot(in FigureBody b, float stride, float a, float side, out float toePitch)
    {
        var sin = MathF.Sin(a);
        var cos = MathF.Cos(a);
        var lift = 0.09f * b.Scale * MathF.Max(0, cos) * MathF.Max(0, cos);
        // The heel comes up as the foot trails behind, before it swings.
        var heel = 0.05f * b.Scale * MathF.Max(0, -sin) * (1f - 0.6f * MathF.Max(0, cos));
        toePitch = -35f * MathF.Max(0, -sin) * (1f - MathF.Max(0, cos)) + 12f * MathF.Max(0, sin) * MathF.Max(0, cos);
        return new Vector3(side * (b.HipHalf * 0.9f), b.AnkleY + lift + heel, -stride * sin);
    }

    private static Vector3 Toe(float yawRadians, float pitchDegrees)
    {
        var p = pitchDegrees * MathF.PI / 180f;
        var c = MathF.Cos(p);
        return new Vector3(MathF.Sin(yawRadians) * c, MathF.Sin(p), -MathF.Cos(yawRadians) * c);
    }

    private static Vector3 Blend(Vector3 animated, Vector3 goal, float weight) =>
        weight <= 0 ? animated : Vector3.Lerp(animated, goal, MathF.Min(1f, weight));

    /// <summary>
    /// Bends a two-bone limb from <paramref name="root"/> towards <paramref name="end"/> with the middle joint towards
    /// <paramref name="pole"/>; returns the middle joint and moves <paramref name="end"/> to where the limb reaches.
    /// </summary>
    public static Vector3 SolveTwoBone(Vector3 root, ref Vector3 end, float upper, float lower, Vector3 pole)
    {
        var d = end - root;
        var len = d.Length();
        var dir = len > 1e-5f ? d / len : -Vector3.UnitY;
        var reach = Math.Clamp(len, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-5f);
        end = root + dir * reach;
        var cos = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
        var sin = MathF.Sqrt(MathF.Max(0, 1f - cos * cos));
        var bend = pole - dir * Vector3.Dot(pole, dir);
        if (bend.LengthSquared() < 1e-8f)
        {
            bend = Vector3.Cross(dir, MathF.Abs(dir.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        bend = Vector3.Normalize(bend);
        return root + upper * (dir * cos + bend * sin);
    }

    // Degrees about the figure's axes; positive yaw turns the face towards -X (its left).
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    // Positive pitch tips the face up.
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    public static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
