using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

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

/// <summary>Which workout an exercise state shows; None is the generic one.</summary>
internal enum FigureExercise
{
    None, BenchPress, InclinePress, ShoulderPress, Squat, PreacherCurl, DumbbellCurl, LatPulldown, SwissBallCrunch,
    LegExtension, Elliptical, LegPress, Butterfly, Yoga, Pushups,
}

/// <summary>
/// The pose library: a walk cycle, standing idle, a generic workout and one pose per machine, each placing the
/// pelvis, chest, hands and feet, which two-bone IK then joins to the shoulders and hips; the animator's IK goals
/// pull hands and feet and turn the head. Seated and lying poses sit on their machine's seat, which is where the
/// game puts the figure's origin.
/// </summary>
internal static class FigurePoser
{
    private const float Tau = MathF.PI * 2f;
    public const float DefaultWalkSpeed = 1.4f;
    public const float ExercisePeriod = 2.2f;

    // Heights of the figure's origin above the floor on each machine (the seat, bench or ball the game puts it on).
    public const float BenchTop = 0.53f, InclineSeat = 0.55f, PressSeat = 0.56f, CurlSeat = 0.55f, DumbbellBench = 0.48f,
        PulldownSeat = 0.5f, BallSeat = 0.6f, ExtensionSeat = 0.61f, EllipticalPedals = 0.38f, LegPressSeat = 0.51f;

    public static FigureMotion MotionFor(string? state)
    {
        if (state == null || state.Contains("idle", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Idle;
        if (state.Contains("walk", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Walk;
        return FigureMotion.Exercise;
    }

    /// <summary>The workout of an exercise state and its loop's seconds; <paramref name="start"/> for a clip that leads into a loop.</summary>
    public static FigureExercise ExerciseFor(string? state, out float period, out bool start)
    {
        start = false;
        switch (state)
        {
            case MachineModels.BenchPress: start = true; period = ClubCustomers.BenchLoopLength; return FigureExercise.BenchPress;
            case "Startbenchpressloop": period = ClubCustomers.BenchLoopLength; return FigureExercise.BenchPress;
            case MachineModels.InclineBenchPress: start = true; period = ClubCustomers.BenchLoopLength; return FigureExercise.InclinePress;
            case "startbenchInclinedloop": period = ClubCustomers.BenchLoopLength; return FigureExercise.InclinePress;
            case MachineModels.ShoulderPress: start = true; period = ClubCustomers.ShoulderPressLoopLength; return FigureExercise.ShoulderPress;
            case "shoulderpressloop": period = ClubCustomers.ShoulderPressLoopLength; return FigureExercise.ShoulderPress;
            case MachineModels.Squat: period = ClubCustomers.SquatLength; return FigureExercise.Squat;
            case MachineModels.PreacherCurl: period = ClubCustomers.PreacherCurlLength; return FigureExercise.PreacherCurl;
            case MachineModels.DumbbellCurl: period = ClubCustomers.DumbbellCurlLength; return FigureExercise.DumbbellCurl;
            case MachineModels.LatPulldown: period = ClubCustomers.PulldownLength; return FigureExercise.LatPulldown;
            case MachineModels.SwissBallCrunch: period = ClubCustomers.SwissBallLength; return FigureExercise.SwissBallCrunch;
            case MachineModels.LegExtension: period = ClubCustomers.LegExtensionLength; return FigureExercise.LegExtension;
            case MachineModels.Elliptical: period = ClubCustomers.EllipticalLength; return FigureExercise.Elliptical;
            case MachineModels.LegPress: period = ClubCustomers.LegPressLength; return FigureExercise.LegPress;
            case MachineModels.Butterfly: period = ClubCustomers.ButterflyLength; return FigureExercise.Butterfly;
            case MachineModels.Yoga: period = ClubCustomers.YogaLength; return FigureExercise.Yoga;
            case "Pushups": period = ClubCustomers.PushupsLength; return FigureExercise.Pushups;
            default: period = ExercisePeriod; return FigureExercise.None;
        }
    }

    /// <summary>Seconds per walk cycle (two steps) at this speed: feet keep up with the ground within a natural cadence.</summary>
    public static float WalkPeriod(in FigureBody body, float speed)
    {
        var s = float.IsFinite(speed) && speed > 0.05f ? speed : DefaultWalkSpeed;
        return Math.Clamp(4f * Stride(body) / s, 0.85f, 1.3f);
    }

    // Half the distance a foot travels under the body in one stance.
    private static float Stride(in FigureBody body) => 0.27f * body.Scale;

    /// <summary>Where the hands, feet, joints' bends and head go before IK joins the limbs.</summary>
    private struct Plan
    {
        public Vector3 LeftHand, RightHand, LeftFoot, RightFoot;
        public Vector3 LeftElbowPole, RightElbowPole, LeftKneePole, RightKneePole;
        public float LeftToeYaw, RightToeYaw, LeftToePitch, RightToePitch, HeadYaw, HeadPitch;
        /// <summary>The head turns with the chest (lying, leaning) rather than staying upright.</summary>
        public bool HeadOnChest;
    }

    /// <param name="time">Seconds into the playing state.</param>
    /// <param name="seed">0..1, different per person, so idlers do not breathe in step.</param>
    public static void Pose(in FigureBody b, FigureMotion motion, float time, float walkSpeed, float seed, in FigureGoals goals, out FigureSkeleton s) =>
        Pose(b, motion, FigureExercise.None, ExercisePeriod, false, time, walkSpeed, seed, goals, out s);

    /// <summary>Poses an exercise state by name (see <see cref="ExerciseFor"/>), or walking and idling.</summary>
    public static void Pose(in FigureBody b, string? state, float time, float walkSpeed, float seed, in FigureGoals goals, out FigureSkeleton s)
    {
        var motion = MotionFor(state);
        var period = ExercisePeriod;
        var start = false;
        var exercise = motion == FigureMotion.Exercise ? ExerciseFor(state, out period, out start) : FigureExercise.None;
        Pose(b, motion, exercise, period, start, time, walkSpeed, seed, goals, out s);
    }

    public static void Pose(in FigureBody b, FigureMotion motion, FigureExercise exercise, float period, bool start, float time, float walkSpeed, float seed, in FigureGoals goals, out FigureSkeleton s)
    {
        s = default;
        if (!float.IsFinite(time)) time = 0;
        if (!(period > 0.05f) || !float.IsFinite(period)) period = ExercisePeriod;
        var k = b.Scale;
        var p = default(Plan);
        p.LeftKneePole = new Vector3(-0.1f, 0, -1);
        p.RightKneePole = new Vector3(0.1f, 0, -1);
        var toeOut = 0.12f;

        if (motion == FigureMotion.Exercise && exercise != FigureExercise.None)
        {
            PoseExercise(b, exercise, period, start, time, ref s, ref p);
        }
        else switch (motion)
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
                p.HeadYaw = -2f * sin;
                p.LeftFoot = WalkFoot(b, stride, a, -1, out p.LeftToePitch);
                p.RightFoot = WalkFoot(b, stride, a + MathF.PI, 1, out p.RightToePitch);
                toeOut = 0.08f;
                Place(b, ref s);
                // Arms swing against the legs, a little further forward than back, elbows bending on the way forward.
                var swing = 0.55f * stride * sin;
                var drop = b.ArmLength * 0.93f;
                p.LeftHand = s.LeftShoulder + new Vector3(-0.03f * k, -drop + 0.04f * k * MathF.Max(0, -sin), swing - 0.03f * k);
                p.RightHand = s.RightShoulder + new Vector3(0.03f * k, -drop + 0.04f * k * MathF.Max(0, sin), -swing - 0.03f * k);
                p.LeftElbowPole = new Vector3(-0.3f, 0, 1);
                p.RightElbowPole = new Vector3(0.3f, 0, 1);
                break;
            }
            case FigureMotion.Exercise:
            {
                var u = 0.5f - 0.5f * MathF.Cos(Tau * time / period);
                s.Pelvis = new Vector3(0, b.HipY - 0.03f * k, 0);
                s.PelvisRotation = Quaternion.Identity;
                s.ChestRotation = Pitch(-2f + 3f * u);
                p.HeadPitch = 6f * u;
                var feet = b.HipHalf + 0.05f * k;
                p.LeftFoot = new Vector3(-feet, b.AnkleY, -0.01f * k);
                p.RightFoot = new Vector3(feet, b.AnkleY, -0.01f * k);
                toeOut = 0.2f;
                Place(b, ref s);
                // From the shoulders up to arms' length overhead and back, elbows out to the sides.
                var low = new Vector3(0.03f * k, 0.03f * k, -0.13f * k);
                var high = new Vector3(-0.02f * k, b.ArmLength * 0.92f, -0.05f * k);
                var lift = Vector3.Lerp(low, high, u);
                p.LeftHand = s.LeftShoulder + new Vector3(-lift.X, lift.Y, lift.Z);
                p.RightHand = s.RightShoulder + lift;
                p.LeftElbowPole = new Vector3(-1, -0.6f, 0.2f);
                p.RightElbowPole = new Vector3(1, -0.6f, 0.2f);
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
                p.HeadYaw = 14f * MathF.Sin(Tau * (time / 11f + seed * 0.37f));
                p.HeadPitch = -3f + 2f * MathF.Sin(Tau * (time / 5.3f + seed));
                p.LeftFoot = new Vector3(-b.HipHalf - 0.025f * k, b.AnkleY, -0.04f * k);
                p.RightFoot = new Vector3(b.HipHalf + 0.02f * k, b.AnkleY, 0.03f * k);
                Place(b, ref s);
                var rise = new Vector3(0, 0.005f * k * breath, 0);
                s.LeftShoulder += rise;
                s.RightShoulder += rise;
                s.Neck += rise;
                var drop = b.ArmLength * 0.94f;
                p.LeftHand = s.LeftShoulder + new Vector3(-0.045f * k, -drop, -0.02f * k + 0.008f * k * breath);
                p.RightHand = s.RightShoulder + new Vector3(0.045f * k, -drop, -0.02f * k + 0.008f * k * breath);
                p.LeftElbowPole = new Vector3(-0.4f, 0, 1);
                p.RightElbowPole = new Vector3(0.4f, 0, 1);
                break;
            }
        }
        if (exercise == FigureExercise.None || motion != FigureMotion.Exercise)
        {
            p.LeftToeYaw = -toeOut;
            p.RightToeYaw = toeOut;
        }

        var leftHand = Blend(p.LeftHand, goals.LeftHand, goals.LeftHandWeight);
        var rightHand = Blend(p.RightHand, goals.RightHand, goals.RightHandWeight);
        var leftFoot = Blend(p.LeftFoot, goals.LeftFoot, goals.LeftFootWeight);
        var rightFoot = Blend(p.RightFoot, goals.RightFoot, goals.RightFootWeight);

        s.LeftWrist = leftHand;
        s.RightWrist = rightHand;
        s.LeftElbow = SolveTwoBone(s.LeftShoulder, ref s.LeftWrist, b.UpperArm, b.Forearm, p.LeftElbowPole);
        s.RightElbow = SolveTwoBone(s.RightShoulder, ref s.RightWrist, b.UpperArm, b.Forearm, p.RightElbowPole);
        s.LeftAnkle = leftFoot;
        s.RightAnkle = rightFoot;
        // Knees over the toes: forward, a touch outward (unless the pose bends them elsewhere).
        s.LeftKnee = SolveTwoBone(s.LeftHip, ref s.LeftAnkle, b.Thigh, b.Shin, p.LeftKneePole);
        s.RightKnee = SolveTwoBone(s.RightHip, ref s.RightAnkle, b.Thigh, b.Shin, p.RightKneePole);
        s.LeftToe = Toe(p.LeftToeYaw, p.LeftToePitch);
        s.RightToe = Toe(p.RightToeYaw, p.RightToePitch);

        Quaternion head;
        if (p.HeadOnChest)
        {
            head = s.ChestRotation * Yaw(p.HeadYaw) * Pitch(p.HeadPitch);
            s.Head = s.Neck + Vector3.Transform(new Vector3(0, b.HeadY - b.NeckY, 0), s.ChestRotation * Pitch(p.HeadPitch * 0.3f));
        }
        else
        {
            var chestYaw = Vector3.Transform(-Vector3.UnitZ, s.ChestRotation);
            var baseYaw = MathF.Atan2(-chestYaw.X, -chestYaw.Z) * 180f / MathF.PI;
            head = Yaw(baseYaw + p.HeadYaw) * Pitch(p.HeadPitch);
            s.Head = s.Neck + Vector3.Transform(new Vector3(0, b.HeadY - b.NeckY, 0), Pitch(p.HeadPitch * 0.3f));
        }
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

    /// <summary>0 at the start of a stroke, 1 half way, eased at both ends.</summary>
    public static float Stroke(float time, float period) => 0.5f - 0.5f * MathF.Cos(Tau * time / period);

    /// <summary>
    /// The leg-extension pad's rise, 0..1: the game pumps it linearly up for half a loop and down for the other,
    /// starting a moment into the clip.
    /// </summary>
    public static float PadRise(float time, float period)
    {
        var x = (time - ClubCustomers.PumpStart) / period;
        if (x <= 0) return 0;
        x -= MathF.Floor(x);
        return x < 0.5f ? 2f * x : 2f - 2f * x;
    }

    /// <summary>Where an elliptical pedal is, from its rest place, at a fraction of the stride; the pedals go round half a turn apart.</summary>
    public static Vector3 PedalOffset(float phase, bool right)
    {
        var a = Tau * phase + (right ? MathF.PI : 0f);
        return new Vector3(0, 0.07f * MathF.Sin(a), -0.2f * MathF.Cos(a));
    }

    /// <summary>Degrees an elliptical handle leans forward (top towards -Z of the figure) at a fraction of the stride, against its pedal.</summary>
    public static float HandleLean(float phase, bool right) => 16f * MathF.Cos(Tau * phase + (right ? MathF.PI : 0f));

    // Lying on the back with the head towards -Z, face up: the left shoulder is then at +X.
    private static readonly Quaternion SupineHeadForward = Yaw(180f) * Pitch(90f);

    private static void PoseExercise(in FigureBody b, FigureExercise exercise, float period, bool start, float time, ref FigureSkeleton s, ref Plan p)
    {
        var k = b.Scale;
        var u = start ? 1f : Stroke(time, period);
        p.HeadOnChest = true;
        p.LeftElbowPole = new Vector3(-1, -0.5f, 0.3f);
        p.RightElbowPole = new Vector3(1, -0.5f, 0.3f);
        switch (exercise)
        {
            case FigureExercise.BenchPress:
            {
                // On the bench, the bar over the shoulders: locked out at the start of each rep, down to the chest half way.
                s.ChestRotation = s.PelvisRotation = SupineHeadForward;
                s.Pelvis = new Vector3(0, 0.11f * k, 0.3f);
                Place(b, ref s);
                var down = start ? 0f : u;
                Press(b, ref s, ref p, Vector3.UnitY, 0.13f * k, down, 0.08f * k);
                p.HeadPitch = 8f;
                SeatedFeet(b, ref p, s, BenchTop, 0.42f * k, 0.3f * k, new Vector3(0, 1, 0.3f));
                FeetPoint(ref p, MathF.PI, 0.35f);
                break;
            }
            case FigureExercise.InclinePress:
            {
                // Leaning back on the inclined pad, pressing up and a little forward.
                s.ChestRotation = Pitch(50f);
                s.PelvisRotation = Pitch(25f);
                s.Pelvis = new Vector3(0, 0.12f * k, -0.06f);
                Place(b, ref s);
                Press(b, ref s, ref p, Vector3.Normalize(new Vector3(0, 0.9f, -0.45f)), 0.14f * k, start ? 0f : u, 0.1f * k);
                p.HeadPitch = -20f;
                SeatedFeet(b, ref p, s, InclineSeat, -0.5f * k, 0.1f * k, new Vector3(0, 0.4f, -1));
                break;
            }
            case FigureExercise.ShoulderPress:
            {
                // Seated against the back pad, from the shoulders to arms' length overhead.
                s.ChestRotation = Pitch(6f);
                s.PelvisRotation = Pitch(3f);
                s.Pelvis = new Vector3(0, 0.1f * k, 0.1f);
                Place(b, ref s);
                Press(b, ref s, ref p, Vector3.UnitY, 0.13f * k, start ? 1f : 1f - u, 0.02f * k);
                SeatedFeet(b, ref p, s, PressSeat, -0.5f * k, 0.1f * k, new Vector3(0, 0.4f, -1));
                break;
            }
            case FigureExercise.Squat:
            {
                // The bar across the upper back, hips back and down, knees over the toes.
                var feet = b.HipHalf + 0.1f * k;
                p.LeftFoot = new Vector3(-feet, b.AnkleY, -0.02f * k);
                p.RightFoot = new Vector3(feet, b.AnkleY, -0.02f * k);
                FeetPoint(ref p, 0f, 0.35f);
                s.Pelvis = new Vector3(0, b.HipY - 0.02f * k - 0.4f * k * u, 0.2f * k * u);
                s.PelvisRotation = Pitch(-20f * u);
                s.ChestRotation = Pitch(-4f - 34f * u);
                Place(b, ref s);
                p.LeftHand = s.LeftShoulder + Vector3.Transform(new Vector3(-0.22f * k, 0.04f * k, 0.08f * k), s.ChestRotation);
                p.RightHand = s.RightShoulder + Vector3.Transform(new Vector3(0.22f * k, 0.04f * k, 0.08f * k), s.ChestRotation);
                p.LeftElbowPole = new Vector3(-0.6f, -1, 0.7f);
                p.RightElbowPole = new Vector3(0.6f, -1, 0.7f);
                p.LeftKneePole = new Vector3(-0.35f, 0, -1);
                p.RightKneePole = new Vector3(0.35f, 0, -1);
                p.HeadPitch = 22f * u;
                break;
            }
            case FigureExercise.PreacherCurl:
            {
                // Bent over the pad, upper arms on it, curling the bar from arms' length up to the shoulders.
                s.ChestRotation = Pitch(-34f);
                s.PelvisRotation = Pitch(-10f);
                s.Pelvis = new Vector3(0, 0.1f * k, 0.02f);
                Place(b, ref s);
                var elbowDir = Vector3.Normalize(new Vector3(0, -0.55f, -0.85f));
                var curl = (1f - u) * 0.15f + u * 0.95f;
                var fore = Vector3.Normalize(Vector3.Lerp(new Vector3(0, -0.35f, -0.95f), new Vector3(0, 0.95f, -0.1f), curl));
                Arm(b, ref s, ref p, true, elbowDir + new Vector3(0.1f, 0, 0), fore);
                Arm(b, ref s, ref p, false, elbowDir + new Vector3(-0.1f, 0, 0), fore);
                p.HeadPitch = 15f;
                SeatedFeet(b, ref p, s, CurlSeat, -0.35f * k, 0.1f * k, new Vector3(0, 0.3f, -1));
                break;
            }
            case FigureExercise.DumbbellCurl:
            {
                // Sitting astride the bench by the rack, one arm curling while the other lowers.
                s.ChestRotation = Pitch(-3f);
                s.PelvisRotation = Quaternion.Identity;
                s.Pelvis = new Vector3(0, 0.1f * k, 0);
                Place(b, ref s);
                var a = Tau * time / period;
                var left = 0.5f - 0.5f * MathF.Cos(a);
                var right = 0.5f + 0.5f * MathF.Cos(a);
                Arm(b, ref s, ref p, true, new Vector3(-0.12f, -1, 0.05f), Curl(left));
                Arm(b, ref s, ref p, false, new Vector3(0.12f, -1, 0.05f), Curl(right));
                p.HeadPitch = -10f;
                SeatedFeet(b, ref p, s, DumbbellBench, -0.15f * k, 0.2f * k, new Vector3(0, 0.3f, -1));
                FeetPoint(ref p, 0f, 0.5f);
                break;
            }
            case FigureExercise.LatPulldown:
            {
                // Under the knee pad, leaning back a little, pulling the bar from overhead to the top of the chest.
                s.ChestRotation = Pitch(8f + 6f * u);
                s.PelvisRotation = Quaternion.Identity;
                s.Pelvis = new Vector3(0, 0.15f * k, 0.02f);
                Place(b, ref s);
                var grip = 0.26f * k;
                var high = b.ArmLength * 0.9f;
                var h = high + (0.08f * k - high) * u;
                p.LeftHand = s.LeftShoulder + new Vector3(-grip, h, -0.15f * k);
                p.RightHand = s.RightShoulder + new Vector3(grip, h, -0.15f * k);
                p.LeftElbowPole = new Vector3(-1, -0.7f, 0.4f);
                p.RightElbowPole = new Vector3(1, -0.7f, 0.4f);
                p.HeadPitch = 14f - 8f * u;
                SeatedFeet(b, ref p, s, PulldownSeat, -0.48f * k, 0.1f * k, new Vector3(0, 0.3f, -1));
                break;
            }
            case FigureExercise.SwissBallCrunch:
            {
                // The back over the ball, hands by the head, curling up and back down.
                s.ChestRotation = Pitch(82f - 40f * u);
                s.PelvisRotation = Pitch(50f);
                s.Pelvis = new Vector3(0, -0.12f, -0.3f);
                Place(b, ref s);
                p.LeftHand = s.Neck + Vector3.Transform(new Vector3(-0.11f * k, 0.13f * k, 0.03f * k), s.ChestRotation);
                p.RightHand = s.Neck + Vector3.Transform(new Vector3(0.11f * k, 0.13f * k, 0.03f * k), s.ChestRotation);
                p.LeftElbowPole = Vector3.Transform(new Vector3(-1, 0, -0.3f), s.ChestRotation);
                p.RightElbowPole = Vector3.Transform(new Vector3(1, 0, -0.3f), s.ChestRotation);
                p.HeadPitch = -25f;
                SeatedFeet(b, ref p, s, BallSeat, -0.45f * k, 0.14f * k, new Vector3(0, 1, -0.6f));
                break;
            }
            case FigureExercise.LegExtension:
            {
                // Seated, gripping the handles by the seat, the shins kicking the pad up in step with the machine.
                s.ChestRotation = Pitch(8f);
                s.PelvisRotation = Quaternion.Identity;
                s.Pelvis = new Vector3(0, 0.1f * k, 0.12f);
                Place(b, ref s);
                var kick = (10f + 70f * PadRise(time, period)) * MathF.PI / 180f;
                var shin = new Vector3(0, -MathF.Cos(kick), -MathF.Sin(kick));
                Leg(b, ref s, ref p, true, new Vector3(-0.03f, -0.12f, -1), shin);
                Leg(b, ref s, ref p, false, new Vector3(0.03f, -0.12f, -1), shin);
                FeetPoint(ref p, 0f, 0.1f);
                p.LeftToePitch = p.RightToePitch = 90f - kick * 180f / MathF.PI;
                p.LeftHand = s.LeftHip + new Vector3(-0.2f * k, -0.02f, 0.02f);
                p.RightHand = s.RightHip + new Vector3(0.2f * k, -0.02f, 0.02f);
                p.LeftElbowPole = new Vector3(-0.3f, 0, 1);
                p.RightElbowPole = new Vector3(0.3f, 0, 1);
                break;
            }
            case FigureExercise.Elliptical:
            {
                // Standing on the pedals, striding round with them, hands on the swinging handles.
                var phase = time / period;
                phase -= MathF.Floor(phase);
                var a = Tau * phase;
                s.Pelvis = new Vector3(0, b.HipY - 0.1f * k + 0.015f * k * MathF.Cos(2f * a), 0.03f);
                s.PelvisRotation = Yaw(-5f * MathF.Cos(a));
                s.ChestRotation = Yaw(4f * MathF.Cos(a)) * Pitch(-6f);
                Place(b, ref s);
                var pedalTop = 0.025f - 0.03f;
                p.LeftFoot = new Vector3(-0.17f, pedalTop + b.AnkleY, 0.02f) + PedalOffset(phase, false);
                p.RightFoot = new Vector3(0.17f, pedalTop + b.AnkleY, 0.02f) + PedalOffset(phase, true);
                FeetPoint(ref p, 0f, 0.05f);
                p.LeftHand = s.LeftShoulder + new Vector3(-0.1f * k, -0.25f * k, -0.3f * k - 0.08f * MathF.Cos(a));
                p.RightHand = s.RightShoulder + new Vector3(0.1f * k, -0.25f * k, -0.3f * k + 0.08f * MathF.Cos(a));
                p.LeftElbowPole = new Vector3(-0.5f, -1, 0.6f);
                p.RightElbowPole = new Vector3(0.5f, -1, 0.6f);
                p.HeadPitch = -4f;
                break;
            }
            case FigureExercise.LegPress:
            {
                // Reclined in the seat, pushing the footplate away with both feet and letting it back.
                s.ChestRotation = Pitch(22f);
                s.PelvisRotation = Pitch(15f);
                s.Pelvis = new Vector3(0, 0.1f * k, 0.12f);
                Place(b, ref s);
                var reach = (0.55f + 0.27f * u) * b.LegLength;
                var along = Vector3.Normalize(new Vector3(0, 0.35f, -1));
                p.LeftFoot = s.LeftHip + along * reach;
                p.RightFoot = s.RightHip + along * reach;
                p.LeftKneePole = new Vector3(-0.2f, 1, 0);
                p.RightKneePole = new Vector3(0.2f, 1, 0);
                FeetPoint(ref p, 0f, 0.15f);
                p.LeftToePitch = p.RightToePitch = 55f;
                p.LeftHand = s.LeftHip + new Vector3(-0.2f * k, 0.02f, -0.05f);
                p.RightHand = s.RightHip + new Vector3(0.2f * k, 0.02f, -0.05f);
                p.LeftElbowPole = new Vector3(-0.3f, 0, 1);
                p.RightElbowPole = new Vector3(0.3f, 0, 1);
                p.HeadPitch = -12f;
                break;
            }
            case FigureExercise.Butterfly:
            {
                // Seated upright, arms out to the sides swinging round to meet in front of the chest.
                s.ChestRotation = Pitch(4f);
                s.PelvisRotation = Quaternion.Identity;
                s.Pelvis = new Vector3(0, 0.1f * k, 0.1f);
                Place(b, ref s);
                var open = new Vector3(0.42f * k, 0.02f, 0.02f);
                var shut = new Vector3(-0.1f * k, 0.02f, -0.4f * k);
                var arm = Vector3.Lerp(open, shut, u);
                p.LeftHand = s.LeftShoulder + new Vector3(-arm.X, arm.Y, arm.Z);
                p.RightHand = s.RightShoulder + arm;
                p.LeftElbowPole = new Vector3(-0.6f, -0.6f, 0.5f);
                p.RightElbowPole = new Vector3(0.6f, -0.6f, 0.5f);
                SeatedFeet(b, ref p, s, PressSeat, -0.5f * k, 0.1f * k, new Vector3(0, 0.4f, -1));
                break;
            }
            case FigureExercise.Yoga:
                YogaFlow(b, time, period, ref s, ref p);
                break;
            case FigureExercise.Pushups:
            {
                // A plank from the toes, lowering the chest towards the mat and pushing back up.
                var angle = 17f - 11f * u;
                var r = angle * MathF.PI / 180f;
                var toes = new Vector3(0, 0.1f * k, 0.78f * k);
                s.Pelvis = toes + b.LegLength * 0.98f * new Vector3(0, MathF.Sin(r), -MathF.Cos(r));
                s.ChestRotation = s.PelvisRotation = Pitch(angle - 90f);
                Place(b, ref s);
                p.LeftFoot = new Vector3(-0.1f * k, toes.Y, toes.Z);
                p.RightFoot = new Vector3(0.1f * k, toes.Y, toes.Z);
                FeetPoint(ref p, 0f, 0f);
                p.LeftToePitch = p.RightToePitch = -70f;
                p.LeftKneePole = new Vector3(0, -1, 0);
                p.RightKneePole = new Vector3(0, -1, 0);
                p.LeftHand = new Vector3(s.LeftShoulder.X - 0.08f * k, 0.03f * k, s.LeftShoulder.Z - 0.02f * k);
                p.RightHand = new Vector3(s.RightShoulder.X + 0.08f * k, 0.03f * k, s.RightShoulder.Z - 0.02f * k);
                p.LeftElbowPole = new Vector3(-1, 0.4f, 0.6f);
                p.RightElbowPole = new Vector3(1, 0.4f, 0.6f);
                p.HeadPitch = 25f;
                break;
            }
        }
    }

    // Both hands pressing a bar: from the chest (down = 1) out to arms' length along the press direction (down = 0).
    private static void Press(in FigureBody b, ref FigureSkeleton s, ref Plan p, Vector3 along, float grip, float down, float towardsFeet)
    {
        var k = b.Scale;
        var outL = SafeNormalize(s.LeftShoulder - s.RightShoulder, -Vector3.UnitX);
        var high = b.ArmLength * 0.9f;
        var low = 0.12f * k;
        var lift = high + (low - high) * down;
        var feet = SafeNormalize(s.Pelvis - s.Neck, -Vector3.UnitY);
        var offset = along * lift + feet * (towardsFeet * down);
        p.LeftHand = s.LeftShoulder + outL * grip + offset;
        p.RightHand = s.RightShoulder - outL * grip + offset;
        // Elbows out and back down past the torso.
        p.LeftElbowPole = outL - along * 0.8f;
        p.RightElbowPole = -outL - along * 0.8f;
    }

    // A curling arm: the upper arm along one direction from the shoulder, the forearm along another from the elbow.
    private static void Arm(in FigureBody b, ref FigureSkeleton s, ref Plan p, bool left, Vector3 upper, Vector3 fore)
    {
        var shoulder = left ? s.LeftShoulder : s.RightShoulder;
        var elbow = shoulder + SafeNormalize(upper, -Vector3.UnitY) * b.UpperArm;
        var wrist = elbow + SafeNormalize(fore, -Vector3.UnitY) * (b.Forearm * 0.999f);
        var pole = elbow - (shoulder + wrist) * 0.5f;
        if (left) { p.LeftHand = wrist; p.LeftElbowPole = pole; }
        else { p.RightHand = wrist; p.RightElbowPole = pole; }
    }

    // A leg placed joint by joint: thigh and shin directions.
    private static void Leg(in FigureBody b, ref FigureSkeleton s, ref Plan p, bool left, Vector3 thigh, Vector3 shin)
    {
        var hip = left ? s.LeftHip : s.RightHip;
        var knee = hip + SafeNormalize(thigh, -Vector3.UnitZ) * b.Thigh;
        var ankle = knee + SafeNormalize(shin, -Vector3.UnitY) * (b.Shin * 0.999f);
        var pole = knee - (hip + ankle) * 0.5f;
        if (left) { p.LeftFoot = ankle; p.LeftKneePole = pole; }
        else { p.RightFoot = ankle; p.RightKneePole = pole; }
    }

    // Forearm direction of a curl: hanging down (0) to up in front of the shoulder (1).
    private static Vector3 Curl(float amount) =>
        Vector3.Normalize(Vector3.Lerp(new Vector3(0, -1, -0.12f), new Vector3(0, 0.85f, -0.5f), amount));

    // Feet flat on the floor a seat's height below the origin, a distance in front of the pelvis (along Z) and apart.
    private static void SeatedFeet(in FigureBody b, ref Plan p, in FigureSkeleton s, float seat, float z, float spread, Vector3 kneePole)
    {
        var y = -seat + b.AnkleY;
        var half = b.HipHalf + spread;
        p.LeftFoot = new Vector3(s.Pelvis.X - half, y, s.Pelvis.Z + z);
        p.RightFoot = new Vector3(s.Pelvis.X + half, y, s.Pelvis.Z + z);
        // Mirror the bend: the pole's X points outward on each side.
        p.LeftKneePole = new Vector3(-MathF.Abs(kneePole.X) - 0.1f, kneePole.Y, kneePole.Z);
        p.RightKneePole = new Vector3(MathF.Abs(kneePole.X) + 0.1f, kneePole.Y, kneePole.Z);
        FeetPoint(ref p, z > 0 ? MathF.PI : 0f, 0.2f);
    }

    private static void FeetPoint(ref Plan p, float yaw, float splay)
    {
        p.LeftToeYaw = yaw - splay;
        p.RightToeYaw = yaw + splay;
        p.LeftToePitch = p.RightToePitch = 0;
    }

    // Three poses on the mat, each held a moment and flowed into the next: arms raised, a lunge with the arms
    // out, and the downward dog.
    private static void YogaFlow(in FigureBody b, float time, float period, ref FigureSkeleton s, ref Plan p)
    {
        var x = time / period;
        x = (x - MathF.Floor(x)) * 3f;
        var from = (int)MathF.Floor(x);
        var blend = x - from;
        // Hold for the first part of each third, then ease into the next pose.
        blend = Math.Clamp((blend - 0.55f) / 0.45f, 0f, 1f);
        blend = blend * blend * (3f - 2f * blend);
        YogaPose(b, from % 3, ref s, out var a);
        var sa = s;
        YogaPose(b, (from + 1) % 3, ref s, out var c);
        var sc = s;
        s.Pelvis = Vector3.Lerp(sa.Pelvis, sc.Pelvis, blend);
        s.PelvisRotation = Quaternion.Slerp(sa.PelvisRotation, sc.PelvisRotation, blend);
        s.ChestRotation = Quaternion.Slerp(sa.ChestRotation, sc.ChestRotation, blend);
        Place(b, ref s);
        p.LeftHand = Vector3.Lerp(a.LeftHand, c.LeftHand, blend);
        p.RightHand = Vector3.Lerp(a.RightHand, c.RightHand, blend);
        p.LeftFoot = Vector3.Lerp(a.LeftFoot, c.LeftFoot, blend);
        p.RightFoot = Vector3.Lerp(a.RightFoot, c.RightFoot, blend);
        p.LeftElbowPole = Vector3.Lerp(a.LeftElbowPole, c.LeftElbowPole, blend);
        p.RightElbowPole = Vector3.Lerp(a.RightElbowPole, c.RightElbowPole, blend);
        p.LeftKneePole = Vector3.Lerp(a.LeftKneePole, c.LeftKneePole, blend);
        p.RightKneePole = Vector3.Lerp(a.RightKneePole, c.RightKneePole, blend);
        p.LeftToeYaw = a.LeftToeYaw + (c.LeftToeYaw - a.LeftToeYaw) * blend;
        p.RightToeYaw = a.RightToeYaw + (c.RightToeYaw - a.RightToeYaw) * blend;
        p.LeftToePitch = a.LeftToePitch + (c.LeftToePitch - a.LeftToePitch) * blend;
        p.RightToePitch = a.RightToePitch + (c.RightToePitch - a.RightToePitch) * blend;
        p.HeadPitch = a.HeadPitch + (c.HeadPitch - a.HeadPitch) * blend;
        p.HeadOnChest = true;
    }

    private static void YogaPose(in FigureBody b, int which, ref FigureSkeleton s, out Plan p)
    {
        var k = b.Scale;
        p = default;
        p.LeftKneePole = new Vector3(-0.1f, 0, -1);
        p.RightKneePole = new Vector3(0.1f, 0, -1);
        switch (which)
        {
            case 0:
                // Standing tall, arms stretched overhead.
                s.Pelvis = new Vector3(0, b.HipY - 0.01f * k, 0);
                s.PelvisRotation = Quaternion.Identity;
                s.ChestRotation = Pitch(4f);
                Place(b, ref s);
                p.LeftFoot = new Vector3(-b.HipHalf, b.AnkleY, 0);
                p.RightFoot = new Vector3(b.HipHalf, b.AnkleY, 0);
                p.LeftHand = s.LeftShoulder + new Vector3(0.06f * k, b.ArmLength * 0.96f, 0.02f);
                p.RightHand = s.RightShoulder + new Vector3(-0.06f * k, b.ArmLength * 0.96f, 0.02f);
                p.LeftElbowPole = new Vector3(-1, 0, 0);
                p.RightElbowPole = new Vector3(1, 0, 0);
                p.HeadPitch = 12f;
                break;
            case 1:
                // A deep lunge, front knee bent, arms out level to the sides.
                s.Pelvis = new Vector3(0, b.HipY - 0.24f * k, 0.05f * k);
                s.PelvisRotation = Quaternion.Identity;
                s.ChestRotation = Quaternion.Identity;
                Place(b, ref s);
                p.LeftFoot = new Vector3(-b.HipHalf - 0.03f * k, b.AnkleY, -0.52f * k);
                p.RightFoot = new Vector3(b.HipHalf + 0.03f * k, b.AnkleY + 0.02f * k, 0.6f * k);
                p.RightToePitch = -25f;
                p.LeftHand = s.LeftShoulder + new Vector3(-b.ArmLength * 0.97f, 0.03f * k, 0);
                p.RightHand = s.RightShoulder + new Vector3(b.ArmLength * 0.97f, 0.03f * k, 0);
                p.LeftElbowPole = new Vector3(0, -1, 0.2f);
                p.RightElbowPole = new Vector3(0, -1, 0.2f);
                break;
            default:
            {
                // Downward dog: hips high, hands and heels on the mat.
                s.ChestRotation = s.PelvisRotation = Pitch(-128f);
                s.Pelvis = new Vector3(0, 0.74f * k, 0.12f * k);
                Place(b, ref s);
                p.LeftFoot = new Vector3(-b.HipHalf, b.AnkleY, 0.42f * k);
                p.RightFoot = new Vector3(b.HipHalf, b.AnkleY, 0.42f * k);
                p.LeftHand = new Vector3(s.LeftShoulder.X - 0.02f * k, 0.03f * k, s.LeftShoulder.Z - 0.34f * k);
                p.RightHand = new Vector3(s.RightShoulder.X + 0.02f * k, 0.03f * k, s.RightShoulder.Z - 0.34f * k);
                p.LeftElbowPole = new Vector3(-0.3f, 1, 0);
                p.RightElbowPole = new Vector3(0.3f, 1, 0);
                p.HeadPitch = -20f;
                break;
            }
        }
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var l = v.Length();
        return l > 1e-6f ? v / l : fallback;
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
