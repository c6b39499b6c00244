/*
 * Puts the machines together from boxes and cylinders and describes to a DestinationReached
 * station how a customer uses each one. Build makes the root, its trigger and its exit point, then
 * one switch case adds the parts and fills in the station: animation name, seat, hand targets,
 * weight and moving parts as needed. SolidFootprint runs last, because it measures the renderers
 * the case has created. Positions are local to the machine, with Y = 0 as the floor and +Z as the
 * front. Seat heights and hand targets are written as separate numbers from the parts they rest
 * on, so both must be changed together.
 */
using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>
/// Low-poly models of the club's machines, built facing south (+Z) on their base, in their category colour, each
/// with its station: where the customer sits, where its hands go, what it picks up and what moves with it.
/// </summary>
public static class MachineModels
{
    /// <summary>Customer states of the machines (the loops the start clips hand over to are the customers' own).</summary>
    public const string BenchPress = "Benchpress", InclineBenchPress = "BenchInclined", DumbbellCurl = "DumbbellCurl",
        Squat = "Squat", PreacherCurl = "PreacherCurl", LatPulldown = "LatPulldown", SwissBallCrunch = "SwissBallCrunch",
        LegExtension = "LegExtension", ShoulderPress = "ShoulderPress", Elliptical = "Elliptical", LegPress = "LegPress",
        Butterfly = "Butterfly", Yoga = "Yoga";

    /// <summary>Seconds of one stroke of each machine's moving part, in step with the customer's loop.</summary>
    public const float PulldownStroke = 2f, LegExtensionStroke = 1.97f, ShoulderPressStroke = 2f, EllipticalStride = 1.2f,
        LegPressStroke = 2.4f, ButterflyStroke = 2.2f;

    /// <summary>The trigger a customer walks into on its spot in front of the machine.</summary>
    public static readonly Vector3 TriggerCenter = new(0f, 1f, 1.1f), TriggerSize = new(0.9f, 2f, 0.9f);
    /// <summary>Where a customer steps off the machine when its set ends.</summary>
    public static readonly Vector3 StepOff = new(0f, 0f, 1.5f);

    /// <summary>
    /// The category picks only the accent colour; the type decides shape and behaviour. A type
    /// without a case gets a root with a trigger and an exit point, but no parts, seat or animation
    /// name. The parts are made with isStatic: false and sit under the root, so the machine can be
    /// placed as a whole after this returns.
    /// </summary>
    public static GameObject Build(MachineType type, string name, Transform parent, int category)
    {
        var root = new GameObject(name, parent) { Layer = Layers.Props };
        var accent = Palette.Category(category);
        var t = root.Transform;
        var station = root.AddComponent<DestinationReached>();
        station._MachineType = type;
        var trigger = root.AddComponent<BoxCollider>();
        // Lets the customer walk into the box instead of being stopped by it. It covers z from
        // 0.65 to 1.55 and y from 0 to 2, in front of the machine.
        trigger.IsTrigger = true;
        trigger.Center = TriggerCenter;
        trigger.Size = TriggerSize;
        station._MachinePosition = Place("ExitPlacement", t, StepOff);
        switch (type)
        {
            case MachineType.Chest:
            case MachineType.IncBenchPress:
                // Both benches share the uprights and the bar. The flag changes the pad, the
                // animation, the seat position and whether there is a platform.
                var incline = type == MachineType.IncBenchPress;
                Bench(t, accent, incline);
                Uprights(t, 0.35f, 1.25f);
                // The bar the customer picks up, handed over as one object so that the shaft and
                // plates move together.
                station._WeightGameObject = Barbell(t, new Vector3(0f, 1.15f, 0.35f), 1.7f);
                station._AnimationName = incline ? InclineBenchPress : BenchPress;
                // The flat seat is the top of the pad: its centre at 0.48 plus half its thickness
                // of 0.1 gives 0.53.
                Seat(station, incline ? new Vector3(0f, 0.55f, 0.15f) : new Vector3(0f, 0.53f, 0f), 180f);
                if (!incline) station.MatObject = Platform(t);
                break;
            case MachineType.Dumbell:
                // The list holds the lower shelf first, so indexes 1 and 2 are the lower dumbbells
                // at x = -0.3 and x = 0. Changing the order in Rack would hand customers a
                // different pair.
                var rack = Rack(t, accent);
                // The pair in the middle of the lower shelf is the one customers take.
                station._DumbellsInHierarchy.AddRange(new[] { rack[1], rack[2] });
                station._AnimationName = DumbbellCurl;
                // The height of 0.48 is the top of the bench that Rack places at z = 0.5.
                Seat(station, new Vector3(0f, 0.48f, 0.5f), 180f);
                station.MatObject = Platform(t);
                break;
            case MachineType.Squat:
                Frame(t, accent, 1.5f, 2.2f);
                // At 2.0 long the bar reaches past the frame, whose posts stand at x = -0.75 and
                // 0.75. The plates end up at -0.85 and 0.85, just outside the posts.
                station._WeightGameObject = Barbell(t, new Vector3(0f, 1.45f, 0f), 2.0f);
                station._AnimationName = Squat;
                Seat(station, new Vector3(0f, 0f, 0.05f), 180f);
                station.MatObject = Platform(t);
                break;
            case MachineType.Biceps:
                Box("Seat", t, new Vector3(0f, 0.55f, 0.4f), new Vector3(0.5f, 0.1f, 0.45f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Post", t, new Vector3(0f, 0.3f, 0.4f), new Vector3(0.1f, 0.55f, 0.1f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                // The tilt about X is set on the finished box and brings the pad to an angle of 35
                // degrees.
                Box("ArmPad", t, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.1f, 0.4f), accent, isStatic: false, layer: Layers.Props, yaw: 0f).Transform.LocalEulerAngles = new Vector3(35f, 0f, 0f);
                Box("PadPost", t, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.8f, 0.1f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                station._WeightGameObject = Barbell(t, new Vector3(0f, 1.02f, -0.25f), 1.0f, plates: false);
                station._AnimationName = PreacherCurl;
                // Yaw 0 turns the customer to the back of the machine, towards the arm pad at z =
                // 0 and the bar behind it at z = -0.25.
                Seat(station, new Vector3(0f, 0.55f, 0.45f), 0f);
                break;
            case MachineType.Pull:
                Frame(t, accent, 1.2f, 2.4f);
                Box("Seat", t, new Vector3(0f, 0.5f, 0.3f), new Vector3(0.5f, 0.1f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("KneePad", t, new Vector3(0f, 0.75f, 0.0f), new Vector3(0.6f, 0.12f, 0.15f), accent, isStatic: false, layer: Layers.Props);
                Box("WeightStack", t, new Vector3(0f, 0.7f, -0.55f), new Vector3(0.35f, 1.3f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                // The bar stays part of the machine, so the result is not given to the station.
                // The customer reaches for it through the hand targets below.
                Barbell(t, new Vector3(0f, 2.05f, 0.1f), 1.2f, plates: false);
                station._AnimationName = LatPulldown;
                Seat(station, new Vector3(0f, 0.5f, 0.3f), 0f);
                // The targets lie on the bar, at the same height and depth and inside its ends at
                // -0.6 and 0.6. With yaw 0 the customer's left hand is on the negative X side.
                Hands(station, new Vector3(-0.45f, 2.05f, 0.1f), new Vector3(0.45f, 2.05f, 0.1f));
                MovingParts(root, "PulldownCycle", PulldownStroke);
                break;
            case MachineType.STBall:
                var ball = new GameObject("SwissBall", t) { Layer = Layers.Props };
                ball.Transform.LocalPosition = new Vector3(0f, 0.33f, 0.2f);
                // A skinned renderer rather than a plain shape, because the station keeps it as
                // its blend-shape mesh.
                var skin = ball.AddComponent<SkinnedMeshRenderer>();
                skin.Shape = MeshShape.Sphere;
                skin.Size = new Vector3(0.65f, 0.65f, 0.65f);
                skin.SharedMaterial = accent;
                Box("Mat", t, new Vector3(0f, 0.015f, 0f), new Vector3(1.0f, 0.03f, 1.9f), Palette.Rubber, isStatic: false, layer: Layers.Props);
                station._BlendShapeMesh = skin;
                station._AnimationName = SwissBallCrunch;
                station.axisCheck = AxisCheck.z;
                // The ball's top is at 0.33 + 0.325 = 0.655, so a seat at 0.6 sinks the customer
                // slightly into it.
                Seat(station, new Vector3(0f, 0.6f, 0.2f), 180f);
                break;
            case MachineType.LegExtension:
                Box("Seat", t, new Vector3(0f, 0.55f, -0.1f), new Vector3(0.55f, 0.12f, 0.6f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 0.95f, -0.42f), new Vector3(0.55f, 0.7f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Base", t, new Vector3(0f, 0.25f, -0.1f), new Vector3(0.3f, 0.5f, 0.9f), accent, isStatic: false, layer: Layers.Props);
                var pad = new GameObject("LegPad", t) { Layer = Layers.Props };
                pad.Transform.LocalPosition = new Vector3(0f, 0.45f, 0.3f);
                var padSkin = pad.AddComponent<SkinnedMeshRenderer>();
                padSkin.Shape = MeshShape.Cylinder;
                // Y is the cylinder's length. The turn of 90 degrees about Z below lays the 0.6
                // long pad across the machine, along X.
                padSkin.Size = new Vector3(0.14f, 0.6f, 0.14f);
                padSkin.SharedMaterial = accent;
                pad.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                Box("WeightStack", t, new Vector3(0.55f, 0.6f, -0.3f), new Vector3(0.3f, 1.2f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                station._BlendShapeMesh = padSkin;
                station._AnimationName = LegExtension;
                // The seat's top: 0.55 plus half of 0.12 is 0.61.
                Seat(station, new Vector3(0f, 0.61f, -0.1f), 180f);
                MovingParts(root, "LegExtensionCycle", LegExtensionStroke);
                break;
            case MachineType.ShoulderPress:
                Box("Seat", t, new Vector3(0f, 0.5f, 0.1f), new Vector3(0.55f, 0.12f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 1.0f, -0.18f), new Vector3(0.55f, 0.9f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Spine", t, new Vector3(0f, 0.9f, -0.35f), new Vector3(0.14f, 1.8f, 0.14f), accent, isStatic: false, layer: Layers.Props);
                Barbell(t, new Vector3(0f, 1.55f, 0.0f), 1.1f, plates: false);
                Box("WeightStack", t, new Vector3(0f, 0.7f, -0.6f), new Vector3(0.4f, 1.3f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                station._AnimationName = ShoulderPress;
                Seat(station, new Vector3(0f, 0.56f, 0.1f), 180f);
                // The customer sits with yaw 180, so the sides are swapped compared with the lat
                // pulldown: its left hand is on the positive X side. Giving the targets in the
                // other order would cross its arms.
                Hands(station, new Vector3(0.45f, 1.55f, 0f), new Vector3(-0.45f, 1.55f, 0f));
                MovingParts(root, "ShoulderPressCycle", ShoulderPressStroke);
                break;
            case MachineType.Elliptical:
                Box("Base", t, new Vector3(0f, 0.12f, 0f), new Vector3(0.6f, 0.24f, 1.7f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                Box("Column", t, new Vector3(0f, 0.8f, -0.6f), new Vector3(0.16f, 1.4f, 0.16f), accent, isStatic: false, layer: Layers.Props);
                Box("Console", t, new Vector3(0f, 1.45f, -0.55f), new Vector3(0.45f, 0.25f, 0.12f), Palette.Screen, isStatic: false, layer: Layers.Props);
                Box("PedalL", t, new Vector3(-0.17f, 0.35f, 0.2f), new Vector3(0.14f, 0.05f, 0.4f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("PedalR", t, new Vector3(0.17f, 0.35f, 0.2f), new Vector3(0.14f, 0.05f, 0.4f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("HandleL", t, new Vector3(-0.3f, 1.2f, -0.35f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal, isStatic: false, layer: Layers.Props);
                Box("HandleR", t, new Vector3(0.3f, 1.2f, -0.35f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal, isStatic: false, layer: Layers.Props);
                // A wheel 0.55 across and 0.12 thick. Turned about Z, its axle points along X and
                // it stands upright.
                Shape("Flywheel", t, MeshShape.Cylinder, new Vector3(0f, 0.45f, 0.75f), new Vector3(0.55f, 0.12f, 0.55f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                station._AnimationName = Elliptical;
                // The customer stands here rather than sits: 0.38 is just above the pedals' top at
                // 0.375.
                Seat(station, new Vector3(0f, 0.38f, 0.2f), 0f);
                Hands(station, new Vector3(-0.3f, 1.55f, -0.35f), new Vector3(0.3f, 1.55f, -0.35f));
                MovingParts(root, "EllipticalCycle", EllipticalStride);
                // The only machine type here that is given a sound source.
                station._Machine_AudioSource = Hum(root);
                break;
            case MachineType.LegPress:
                Box("Rail", t, new Vector3(0f, 0.35f, -0.3f), new Vector3(0.9f, 0.12f, 1.8f), Palette.DarkMetal, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
                Box("Seat", t, new Vector3(0f, 0.45f, 0.55f), new Vector3(0.6f, 0.12f, 0.55f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 0.75f, 0.85f), new Vector3(0.6f, 0.6f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
                Box("Footplate", t, new Vector3(0f, 0.9f, -0.75f), new Vector3(0.8f, 0.6f, 0.08f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
                station._AnimationName = LegPress;
                // Yaw 0 turns the customer towards the footplate at z = -0.75, with the backrest
                // behind it at z = 0.85.
                Seat(station, new Vector3(0f, 0.51f, 0.55f), 0f);
                // The leg press's IK targets are the feet, on the footplate.
                Hands(station, new Vector3(-0.18f, 0.9f, -0.7f), new Vector3(0.18f, 0.9f, -0.7f));
                MovingParts(root, "LegPressCycle", LegPressStroke);
                break;
            case MachineType.SeatedButterfly:
                Box("Seat", t, new Vector3(0f, 0.5f, 0.1f), new Vector3(0.55f, 0.12f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 1.0f, -0.18f), new Vector3(0.55f, 0.9f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                // The depth moves the frame back, so its posts stand at z = -0.7 and z = -0.1,
                // clear of the seat's front.
                Frame(t, accent, 1.5f, 2.0f, depth: -0.4f);
                Box("ArmL", t, new Vector3(-0.55f, 1.3f, 0.05f), new Vector3(0.1f, 0.5f, 0.1f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("ArmR", t, new Vector3(0.55f, 1.3f, 0.05f), new Vector3(0.1f, 0.5f, 0.1f), Palette.Black, isStatic: false, layer: Layers.Props);
                station._AnimationName = Butterfly;
                Seat(station, new Vector3(0f, 0.56f, 0.1f), 180f);
                // The targets are the centres of the two arms, swapped left to right because of
                // yaw 180.
                Hands(station, new Vector3(0.55f, 1.3f, 0.05f), new Vector3(-0.55f, 1.3f, 0.05f));
                MovingParts(root, "ButterflyCycle", ButterflyStroke);
                break;
            case MachineType.YogaMat:
                // The mat is 0.024 thick and centred at 0.012, so it lies on the floor and its top
                // is the seat height used below.
                Box("YogaMat", t, new Vector3(0f, 0.012f, 0.1f), new Vector3(0.8f, 0.024f, 1.9f), accent, isStatic: false, layer: Layers.Props);
                Shape("Roll", t, MeshShape.Cylinder, new Vector3(0.7f, 0.1f, -0.7f), new Vector3(0.2f, 0.75f, 0.2f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                station._AnimationName = Yoga;
                station.axisCheck = AxisCheck.z;
                Seat(station, new Vector3(0f, 0.024f, 0.1f), 180f);
                break;
        }
        // Must come after the switch: parts added later would not be counted in the collision box.
        SolidFootprint(root);
        return root;
    }

    /// <summary>
    /// A box round the machine's standing parts (floor mats and platforms are walked on) that the player bumps
    /// into and slides along. Customers are steered by the floor's navigation and sit on the machine regardless.
    /// </summary>
    private const float KneeHeight = 0.3f;

    /// <summary>
    /// Finds the box that encloses the machine's parts in the root's own space and adds it as a
    /// collider from the floor up. A flat bench comes to 1.7 wide from the bar's shaft, 1.34 high
    /// from the plates' upper edge (1.15 + 0.19) and 1.32 deep from the trim. A free weight counts
    /// where it rests at build time; the box does not follow it afterwards.
    /// </summary>
    private static void SolidFootprint(GameObject root)
    {
        const float walkedOn = 0.1f;
        var t = root.Transform;
        // The limits start inside out, so the first part that counts replaces them. If none does,
        // min stays above max, and the check after the loop returns without adding a collider.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Inactive parts are visited too. The hidden lifting platform is among them, but the
        // height test below drops it.
        foreach (var part in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var pt = part.Transform;
            // A renderer of another kind has no known size, so its corners all fall on its own
            // position and it counts as a single point.
            var (size, offset) = part switch
            {
                MeshRenderer mesh => (mesh.Size, mesh.Offset),
                SkinnedMeshRenderer skin => (skin.Size, Vector3.Zero),
                _ => (Vector3.Zero, Vector3.Zero),
            };
            var half = size * 0.5f;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            // The three low bits of c choose the side on X, Y and Z, which gives all eight
            // corners. For example, c = 5 is binary 101: right, bottom, front.
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                // Goes from the part to the world and back into the root's space. Tilts, scales
                // and nested parents are taken into account, while the place and turn of the
                // machine itself cancel out. All eight corners are needed because a tilted part's
                // extremes can lie at any of them.
                var p = t.InverseTransformPoint(pt.TransformPoint(offset + corner));
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            // The part's top decides, not its bottom. The platform ends at 0.03 and a frame's feet
            // at 0.06, so neither widens the box, while the elliptical's base with its top at 0.24
            // does.
            if (hi.Y < walkedOn) continue;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        // A mat and its roll lie under the knee: the player steps over them.
        if (min.X > max.X || max.Y < KneeHeight) return;
        // A child of its own, since the collider needs a different layer from the root, which is
        // on Props and carries the trigger.
        var solid = new GameObject("Footprint", t) { Layer = Layers.Furniture };
        var box = solid.AddComponent<BoxCollider>();
        // The box always begins at Y = 0, whatever the lowest part is, so its centre is half the
        // height. This closes any gap under raised parts.
        box.Center = new Vector3((min.X + max.X) / 2f, (max.Y + 0f) / 2f, (min.Z + max.Z) / 2f);
        box.Size = new Vector3(max.X - min.X, max.Y, max.Z - min.Z);
    }

    private static void Bench(Transform t, Material accent, bool incline)
    {
        Box("BenchLegs", t, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.44f, 1.3f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        var pad = Box("BenchPad", t, new Vector3(0f, 0.48f, 0f), new Vector3(0.38f, 0.1f, 1.3f), Palette.Black, isStatic: false, layer: Layers.Props);
        if (incline)
        {
            // For the incline the flat pad becomes a short seat: scaled to half of 1.3 it is 0.65
            // long and covers z from 0.125 to 0.775. The tilted back takes the space behind it,
            // while legs and trim keep their full length.
            pad.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.45f);
            pad.Transform.LocalScale = new Vector3(1f, 1f, 0.5f);
            Box("Incline", t, new Vector3(0f, 0.78f, -0.1f), new Vector3(0.38f, 0.1f, 0.75f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        }
        Box("BenchTrim", t, new Vector3(0f, 0.42f, 0f), new Vector3(0.4f, 0.03f, 1.32f), accent, isStatic: false, layer: Layers.Props);
    }

    /// <summary>
    /// A centre at half the height puts the feet of the posts on the floor. The x of 0.45 on both
    /// sides must stay inside the bar's ends for the bar to look supported.
    /// </summary>
    private static void Uprights(Transform t, float z, float height)
    {
        foreach (var x in new[] { -0.45f, 0.45f })
            Box("Upright", t, new Vector3(x, height / 2f, z), new Vector3(0.07f, height, 0.07f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
    }

    /// <summary>
    /// Makes two posts and a foot on each side and one bar across the top. The width is measured
    /// between post centres, and depth is the Z of the frame's middle, with the posts 0.3 in front
    /// of and behind it.
    /// </summary>
    private static void Frame(Transform t, Material accent, float width, float height, float depth = 0f)
    {
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            Box("Post", t, new Vector3(x, height / 2f, depth - 0.3f), new Vector3(0.08f, height, 0.08f), accent, isStatic: false, layer: Layers.Props);
            Box("Post", t, new Vector3(x, height / 2f, depth + 0.3f), new Vector3(0.08f, height, 0.08f), accent, isStatic: false, layer: Layers.Props);
            Box("Foot", t, new Vector3(x, 0.03f, depth), new Vector3(0.12f, 0.06f, 0.8f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        }
        // The extra 0.1 carries the bar just past the outer faces of the posts, which stick out
        // 0.04 on each side.
        Box("TopBar", t, new Vector3(0f, height, depth), new Vector3(width + 0.1f, 0.08f, 0.08f), accent, isStatic: false, layer: Layers.Props);
    }

    private static GameObject Barbell(Transform t, Vector3 center, float length, bool plates = true)
    {
        // The holder itself is not turned; only the shaft and plates are. Whoever moves the bar
        // can therefore treat X as its length. The plates sit 0.15 in from each end, at -0.7 and
        // 0.7 for a bar of 1.7.
        var bar = new GameObject("Bar", t) { Layer = Layers.Props };
        bar.Transform.LocalPosition = center;
        Shape("Shaft", bar.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.035f, length, 0.035f), Palette.Metal, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        if (!plates) return bar;
        foreach (var x in new[] { -length / 2f + 0.15f, length / 2f - 0.15f })
            Shape("Plate", bar.Transform, MeshShape.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.38f, 0.05f, 0.38f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return bar;
    }

    /// <summary>The rack with its dumbbells, lower shelf first.</summary>
    private static List<GameObject> Rack(Transform t, Material accent)
    {
        // Two lists let one loop fill both shelves and still return the lower shelf first. In the
        // result, indexes 0 to 4 are the lower dumbbells and 5 to 9 the upper ones, which matches
        // the numbers in their names.
        var lower = new List<GameObject>();
        var upper = new List<GameObject>();
        Box("RackFrame", t, new Vector3(0f, 0.4f, -0.4f), new Vector3(1.6f, 0.08f, 0.4f), accent, isStatic: false, layer: Layers.Props);
        Box("RackFrame2", t, new Vector3(0f, 0.75f, -0.5f), new Vector3(1.6f, 0.08f, 0.3f), accent, isStatic: false, layer: Layers.Props);
        foreach (var x in new[] { -0.75f, 0.75f })
            Box("RackLeg", t, new Vector3(x, 0.4f, -0.45f), new Vector3(0.08f, 0.8f, 0.5f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        for (var i = 0; i < 5; i++)
        {
            // The x positions are -0.6, -0.3, 0, 0.3 and 0.6. Each dumbbell is 0.26 long, so 0.04
            // is left between neighbours.
            var x = -0.6f + i * 0.3f;
            lower.Add(Dumbbell(t, $"Dumbbell{i}", new Vector3(x, 0.5f, -0.4f)));
            upper.Add(Dumbbell(t, $"Dumbbell{i + 5}", new Vector3(x, 0.85f, -0.5f)));
        }
        Box("Bench", t, new Vector3(0f, 0.24f, 0.5f), new Vector3(0.38f, 0.48f, 0.9f), Palette.Black, isStatic: false, layer: Layers.Props);
        lower.AddRange(upper);
        return lower;
    }

    /// <summary>Where the customer is put on the machine, and which way it faces (yaw 180 faces out of the machine, south).</summary>
    private static void Seat(DestinationReached station, Vector3 position, float yaw) =>
        station._MachineAdjustmentPosition = Place("AdjustmentPosition", station.Transform, position, yaw);

    /// <summary>
    /// Left and right are the customer's, so the caller must swap the X signs when the seat has yaw
    /// 180. The targets hang from the station and not from a bar or handle, and do not move if such
    /// a part does.
    /// </summary>
    private static void Hands(DestinationReached station, Vector3 left, Vector3 right)
    {
        station.LeftHand = Place("LeftHandTarget", station.Transform, left);
        station.RightHand = Place("RightHandTarget", station.Transform, right);
    }

    /// <summary>The machine's own controller: one looping stroke, held still until a customer starts it.</summary>
    private static void MovingParts(GameObject root, string state, float length)
    {
        // Each machine gets a controller and clip of its own, so starting one does not depend on
        // another. The length is in seconds and comes from the stroke constants, which have to
        // stay in step with the customer's animation.
        var controller = new AnimatorController(root.Name + "Parts");
        controller.AddState(state, new AnimationClip(state, length, loop: true));
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        anim.Enabled = false;
    }

    /// <summary>The elliptical's pedal strides, heard while someone trains on it.</summary>
    private static AudioSource Hum(GameObject root)
    {
        // Only sets the source up; nothing here starts it. It loops because a set lasts longer
        // than one pass of the clip may.
        var source = root.AddComponent<AudioSource>();
        source.Clip = SoundLibrary.Footsteps;
        source.Loop = true;
        source.Volume = 0.2f;
        return source;
    }

    /// <summary>The lifting platform under the free-weight machines, laid once the machine is in.</summary>
    private static GameObject Platform(Transform t)
    {
        // Centred at half its thickness, so it lies flat on the floor. It starts hidden and goes
        // to the station as MatObject, through which it can be shown later.
        var platform = Box("Platform", t, new Vector3(0f, 0.015f, 0.1f), new Vector3(1.9f, 0.03f, 2.0f), Palette.Wood, isStatic: false, layer: Layers.Props);
        platform.SetActive(false);
        return platform;
    }

    /// <summary>
    /// The handle and both bells hang from one holder, so the dumbbell can be moved to a hand as a
    /// single object. The bells are centred 0.1 from the middle and 0.06 thick, so they reach 0.13
    /// and cover the ends of the 0.22 long handle.
    /// </summary>
    public static GameObject Dumbbell(Transform parent, string name, Vector3 position)
    {
        var d = new GameObject(name, parent) { Layer = Layers.Props };
        d.Transform.LocalPosition = position;
        Shape("Handle", d.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.03f, 0.22f, 0.03f), Palette.Metal, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        foreach (var x in new[] { -0.1f, 0.1f })
            Shape("Bell", d.Transform, MeshShape.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.1f, 0.06f, 0.1f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return d;
    }
}
