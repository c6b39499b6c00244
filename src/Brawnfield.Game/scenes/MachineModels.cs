using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>Low-poly models of the club's machines, built facing south (+Z) on their base, in their category colour.</summary>
public static class MachineModels
{
    public static GameObject Build(MachineType type, string name, Transform parent, int category)
    {
        var root = new GameObject(name, parent) { Layer = Layers.Props };
        var accent = Palette.Category(category);
        var t = root.Transform;
        switch (type)
        {
            case MachineType.Chest:
            case MachineType.IncBenchPress:
                Bench(t, accent, incline: type == MachineType.IncBenchPress);
                Uprights(t, 0.35f, 1.25f);
                Barbell(t, new Vector3(0f, 1.15f, 0.35f), 1.7f);
                break;
            case MachineType.Dumbell:
                Rack(t, accent);
                break;
            case MachineType.Squat:
                Frame(t, accent, 1.5f, 2.2f);
                Barbell(t, new Vector3(0f, 1.45f, 0f), 2.0f);
                break;
            case MachineType.Biceps:
                Box("Seat", t, new Vector3(0f, 0.55f, 0.4f), new Vector3(0.5f, 0.1f, 0.45f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Post", t, new Vector3(0f, 0.3f, 0.4f), new Vector3(0.1f, 0.55f, 0.1f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                Box("ArmPad", t, new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.1f, 0.4f), accent, isStatic: false, layer: Layers.Props, yaw: 0f).Transform.LocalEulerAngles = new Vector3(35f, 0f, 0f);
                Box("PadPost", t, new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.8f, 0.1f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                Barbell(t, new Vector3(0f, 1.02f, -0.25f), 1.0f, plates: false);
                break;
            case MachineType.Pull:
                Frame(t, accent, 1.2f, 2.4f);
                Box("Seat", t, new Vector3(0f, 0.5f, 0.3f), new Vector3(0.5f, 0.1f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("KneePad", t, new Vector3(0f, 0.75f, 0.0f), new Vector3(0.6f, 0.12f, 0.15f), accent, isStatic: false, layer: Layers.Props);
                Box("WeightStack", t, new Vector3(0f, 0.7f, -0.55f), new Vector3(0.35f, 1.3f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                Barbell(t, new Vector3(0f, 2.05f, 0.1f), 1.2f, plates: false);
                break;
            case MachineType.STBall:
                var ball = new GameObject("SwissBall", t) { Layer = Layers.Props };
                ball.Transform.LocalPosition = new Vector3(0f, 0.33f, 0.2f);
                var skin = ball.AddComponent<SkinnedMeshRenderer>();
                skin.Shape = MeshShape.Sphere;
                skin.Size = new Vector3(0.65f, 0.65f, 0.65f);
                skin.SharedMaterial = accent;
                Box("Mat", t, new Vector3(0f, 0.015f, 0f), new Vector3(1.0f, 0.03f, 1.9f), Palette.Rubber, isStatic: false, layer: Layers.Props);
                break;
            case MachineType.LegExtension:
                Box("Seat", t, new Vector3(0f, 0.55f, -0.1f), new Vector3(0.55f, 0.12f, 0.6f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 0.95f, -0.42f), new Vector3(0.55f, 0.7f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Base", t, new Vector3(0f, 0.25f, -0.1f), new Vector3(0.3f, 0.5f, 0.9f), accent, isStatic: false, layer: Layers.Props);
                var pad = new GameObject("LegPad", t) { Layer = Layers.Props };
                pad.Transform.LocalPosition = new Vector3(0f, 0.45f, 0.3f);
                var padSkin = pad.AddComponent<SkinnedMeshRenderer>();
                padSkin.Shape = MeshShape.Cylinder;
                padSkin.Size = new Vector3(0.14f, 0.6f, 0.14f);
                padSkin.SharedMaterial = accent;
                pad.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                Box("WeightStack", t, new Vector3(0.55f, 0.6f, -0.3f), new Vector3(0.3f, 1.2f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                break;
            case MachineType.ShoulderPress:
                Box("Seat", t, new Vector3(0f, 0.5f, 0.1f), new Vector3(0.55f, 0.12f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 1.0f, -0.18f), new Vector3(0.55f, 0.9f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Spine", t, new Vector3(0f, 0.9f, -0.35f), new Vector3(0.14f, 1.8f, 0.14f), accent, isStatic: false, layer: Layers.Props);
                Barbell(t, new Vector3(0f, 1.55f, 0.0f), 1.1f, plates: false);
                Box("WeightStack", t, new Vector3(0f, 0.7f, -0.6f), new Vector3(0.4f, 1.3f, 0.25f), Palette.Black, isStatic: false, layer: Layers.Props);
                break;
            case MachineType.Elliptical:
                Box("Base", t, new Vector3(0f, 0.12f, 0f), new Vector3(0.6f, 0.24f, 1.7f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
                Box("Column", t, new Vector3(0f, 0.8f, -0.6f), new Vector3(0.16f, 1.4f, 0.16f), accent, isStatic: false, layer: Layers.Props);
                Box("Console", t, new Vector3(0f, 1.45f, -0.55f), new Vector3(0.45f, 0.25f, 0.12f), Palette.Screen, isStatic: false, layer: Layers.Props);
                Box("PedalL", t, new Vector3(-0.17f, 0.35f, 0.2f), new Vector3(0.14f, 0.05f, 0.4f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("PedalR", t, new Vector3(0.17f, 0.35f, 0.2f), new Vector3(0.14f, 0.05f, 0.4f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("HandleL", t, new Vector3(-0.3f, 1.2f, -0.35f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal, isStatic: false, layer: Layers.Props);
                Box("HandleR", t, new Vector3(0.3f, 1.2f, -0.35f), new Vector3(0.05f, 0.8f, 0.05f), Palette.Metal, isStatic: false, layer: Layers.Props);
                Shape("Flywheel", t, MeshShape.Cylinder, new Vector3(0f, 0.45f, 0.75f), new Vector3(0.55f, 0.12f, 0.55f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case MachineType.LegPress:
                Box("Rail", t, new Vector3(0f, 0.35f, -0.3f), new Vector3(0.9f, 0.12f, 1.8f), Palette.DarkMetal, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
                Box("Seat", t, new Vector3(0f, 0.45f, 0.55f), new Vector3(0.6f, 0.12f, 0.55f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 0.75f, 0.85f), new Vector3(0.6f, 0.6f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(-25f, 0f, 0f);
                Box("Footplate", t, new Vector3(0f, 0.9f, -0.75f), new Vector3(0.8f, 0.6f, 0.08f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(20f, 0f, 0f);
                break;
            case MachineType.SeatedButterfly:
                Box("Seat", t, new Vector3(0f, 0.5f, 0.1f), new Vector3(0.55f, 0.12f, 0.5f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("Back", t, new Vector3(0f, 1.0f, -0.18f), new Vector3(0.55f, 0.9f, 0.12f), Palette.Black, isStatic: false, layer: Layers.Props);
                Frame(t, accent, 1.5f, 2.0f, depth: -0.4f);
                Box("ArmL", t, new Vector3(-0.55f, 1.3f, 0.05f), new Vector3(0.1f, 0.5f, 0.1f), Palette.Black, isStatic: false, layer: Layers.Props);
                Box("ArmR", t, new Vector3(0.55f, 1.3f, 0.05f), new Vector3(0.1f, 0.5f, 0.1f), Palette.Black, isStatic: false, layer: Layers.Props);
                break;
            case MachineType.YogaMat:
                Box("YogaMat", t, new Vector3(0f, 0.012f, 0.1f), new Vector3(0.8f, 0.024f, 1.9f), accent, isStatic: false, layer: Layers.Props);
                Shape("Roll", t, MeshShape.Cylinder, new Vector3(0.7f, 0.1f, -0.7f), new Vector3(0.2f, 0.75f, 0.2f), accent, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
        }
        return root;
    }

    private static void Bench(Transform t, Material accent, bool incline)
    {
        Box("BenchLegs", t, new Vector3(0f, 0.22f, 0f), new Vector3(0.3f, 0.44f, 1.3f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        var pad = Box("BenchPad", t, new Vector3(0f, 0.48f, 0f), new Vector3(0.38f, 0.1f, 1.3f), Palette.Black, isStatic: false, layer: Layers.Props);
        if (incline)
        {
            pad.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.45f);
            pad.Transform.LocalScale = new Vector3(1f, 1f, 0.5f);
            Box("Incline", t, new Vector3(0f, 0.78f, -0.1f), new Vector3(0.38f, 0.1f, 0.75f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        }
        Box("BenchTrim", t, new Vector3(0f, 0.42f, 0f), new Vector3(0.4f, 0.03f, 1.32f), accent, isStatic: false, layer: Layers.Props);
    }

    private static void Uprights(Transform t, float z, float height)
    {
        foreach (var x in new[] { -0.45f, 0.45f })
            Box("Upright", t, new Vector3(x, height / 2f, z), new Vector3(0.07f, height, 0.07f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
    }

    private static void Frame(Transform t, Material accent, float width, float height, float depth = 0f)
    {
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            Box("Post", t, new Vector3(x, height / 2f, depth - 0.3f), new Vector3(0.08f, height, 0.08f), accent, isStatic: false, layer: Layers.Props);
            Box("Post", t, new Vector3(x, height / 2f, depth + 0.3f), new Vector3(0.08f, height, 0.08f), accent, isStatic: false, layer: Layers.Props);
            Box("Foot", t, new Vector3(x, 0.03f, depth), new Vector3(0.12f, 0.06f, 0.8f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        }
        Box("TopBar", t, new Vector3(0f, height, depth), new Vector3(width + 0.1f, 0.08f, 0.08f), accent, isStatic: false, layer: Layers.Props);
    }

    private static void Barbell(Transform t, Vector3 center, float length, bool plates = true)
    {
        var bar = new GameObject("Bar", t) { Layer = Layers.Props };
        bar.Transform.LocalPosition = center;
        Shape("Shaft", bar.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(0.035f, length, 0.035f), Palette.Metal, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        if (!plates) return;
        foreach (var x in new[] { -length / 2f + 0.15f, length / 2f - 0.15f })
            Shape("Plate", bar.Transform, MeshShape.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.38f, 0.05f, 0.38f), Palette.Black, isStatic: false, layer: Layers.Props).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
    }

    private static void Rack(Transform t, Material accent)
    {
        Box("RackFrame", t, new Vector3(0f, 0.4f, -0.4f), new Vector3(1.6f, 0.08f, 0.4f), accent, isStatic: false, layer: Layers.Props);
        Box("RackFrame2", t, new Vector3(0f, 0.75f, -0.5f), new Vector3(1.6f, 0.08f, 0.3f), accent, isStatic: false, layer: Layers.Props);
        foreach (var x in new[] { -0.75f, 0.75f })
            Box("RackLeg", t, new Vector3(x, 0.4f, -0.45f), new Vector3(0.08f, 0.8f, 0.5f), Palette.DarkMetal, isStatic: false, layer: Layers.Props);
        for (var i = 0; i < 5; i++)
        {
            var x = -0.6f + i * 0.3f;
            Dumbbell(t, $"Dumbbell{i}", new Vector3(x, 0.5f, -0.4f));
            Dumbbell(t, $"Dumbbell{i + 5}", new Vector3(x, 0.85f, -0.5f));
        }
        Box("Bench", t, new Vector3(0f, 0.24f, 0.5f), new Vector3(0.38f, 0.48f, 0.9f), Palette.Black, isStatic: false, layer: Layers.Props);
    }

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
