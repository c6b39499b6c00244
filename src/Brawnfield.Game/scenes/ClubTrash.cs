using System.Numerics;
using Brawnfield.Engine;
using static Brawnfield.Game.SceneKit;

namespace Brawnfield.Game;

/// <summary>
/// The club's trash and what cleans it: the items on the trash spots, the puff, the mop in the player's hands,
/// the shared glow outline with its pulse and the highlights on the door and the computer, and the exit barrier.
/// </summary>
public static class ClubTrash
{
    /// <summary>What lies on each trash spot, in the order trash starts: the first four are the first mess.</summary>
    public enum Kind { Paper, Can, Spill, Bottle, Towel, Wrapper }

    public static readonly Kind[] Items =
    {
        Kind.Paper, Kind.Can, Kind.Spill, Kind.Bottle, Kind.Towel,
        Kind.Wrapper, Kind.Can, Kind.Paper, Kind.Bottle, Kind.Spill,
    };

    public static readonly Color GlowColour = Color.Hex("#ffd54f");

    /// <summary>The view ray's pad under an item: flat enough for the player to walk over, wide enough to aim at.</summary>
    private static readonly Vector3 PadSize = new(0.7f, 0.06f, 0.7f);
    private const float PadTop = 0.01f;

    /// <summary>Where the mop is gripped and where its head rests, in the player's eye frame.</summary>
    private static readonly Vector3 MopGrip = new(0.3f, -0.36f, -0.32f);
    private static readonly Vector3 MopHead = new(0f, -0.24f, -1.5f);
    public const float WipeLength = 0.6f;

    public static void Build(ClubPlaces places, PlayerRig rig, ClubHud hud, GameObject managers)
    {
        var outline = managers.AddComponent<OutlineAnimation>();
        outline.GlowMaterial = new Material(GlowingMaterial_Setting.GlowMaterialName, GlowColour) { OutlineColor = GlowColour.WithAlpha(0f) };
        managers.GetComponent<GameManager>()!._OutlineAnimation = outline;

        var waste = managers.GetComponent<WasteManager>()!;
        var group = Group("Trash", places.Root).Transform;
        for (var i = 0; i < places.TrashSpots.Count; i++)
        {
            var item = BuildItem(Items[i % Items.Length], i, group, places.TrashSpots[i].Position);
            item.SetActive(false);
            waste._WasteGameObjectsList.Add(item);
        }
        waste._SmokeParticles = BuildPuff(group);
        waste._Sweeper = BuildMop(rig.Eye);
        // The cleaning card and the joystick step aside while the desk is open and while the mop is out.
        waste._WasteRelatedGameObjects.Add(hud._Sweep_Exclamation.Transform.Parent!.GameObject);
        waste._WasteRelatedGameObjects.Add(hud.JoystickBack.GameObject);

        Highlight(places.EntranceDoor);
        Highlight(places.Computer);
        places.ExitBarrier.AddComponent<CannotGoOutside>();
    }

    /// <summary>
    /// Gives a customer its highlight: a stand-in skin on the figure that carries the glow, which the window
    /// draws as an outline round the person. Safe to call twice.
    /// </summary>
    public static GlowingMaterial_Setting CustomerGlow(GameObject customer)
    {
        var glow = customer.GetComponent<GlowingMaterial_Setting>();
        if (glow != null) return glow;
        var skin = customer.GetComponent<SkinnedMeshRenderer>() ?? customer.AddComponent<SkinnedMeshRenderer>();
        glow = customer.AddComponent<GlowingMaterial_Setting>();
        glow.allSkinnedMeshRenders.Add(skin);
        return glow;
    }

    private static GameObject BuildItem(Kind kind, int index, Transform parent, Vector3 spot)
    {
        var item = new GameObject($"Trash{index}_{kind}", parent) { Layer = Layers.Trash };
        item.Transform.Position = spot;
        item.Transform.LocalEulerAngles = new Vector3(0f, index * 47f % 360f, 0f);
        var pad = item.AddComponent<BoxCollider>();
        pad.Center = new Vector3(0f, PadTop - PadSize.Y / 2f, 0f);
        pad.Size = PadSize;

        switch (kind)
        {
            case Kind.Paper: Picture(item, 0); break;
            case Kind.Spill: Picture(item, 1); break;
            case Kind.Wrapper: Picture(item, 2); break;
            default: Model(item, kind); break;
        }
        return item;
    }

    // Flat trash: its picture on a small world canvas just above the floor.
    private static void Picture(GameObject item, int style)
    {
        var sprite = Pictures.Trash(style);
        var canvasObj = new GameObject("Picture", item.Transform) { Layer = Layers.UI };
        canvasObj.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.PixelsPerUnit = 300f;
        canvas.OcclusionMask = Layers.Occluders;
        var rect = canvasObj.AddComponent<RectTransform>();
        rect.Size = new Vector2(sprite.Width, sprite.Height);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = UiKit.Image("Image", canvasObj.Transform, Vector2.Zero, new Vector2(sprite.Width, sprite.Height), "#ffffff", sprite);
        var waste = item.AddComponent<Waste>();
        waste.spriteRenderer = image;
    }

    // 3D trash: a few small shapes that can glow.
    private static void Model(GameObject item, Kind kind)
    {
        var t = item.Transform;
        var parts = new List<GameObject>();
        switch (kind)
        {
            case Kind.Can:
                // A drink can on its side.
                parts.Add(Part("Can", t, MeshShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.17f, 0.1f), Palette.Get("CanRed", "#d32f2f"), new Vector3(0f, 0f, 90f)));
                parts.Add(Part("CanTop", t, MeshShape.Cylinder, new Vector3(0.088f, 0.05f, 0f), new Vector3(0.09f, 0.01f, 0.09f), Palette.Metal, new Vector3(0f, 0f, 90f)));
                break;
            case Kind.Bottle:
                // A plastic water bottle, dropped on its side, cap off.
                var plastic = Palette.Get("BottlePlastic", "#7fc8e8");
                parts.Add(Part("Bottle", t, MeshShape.Capsule, new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.26f, 0.1f), plastic, new Vector3(0f, 0f, 90f)));
                parts.Add(Part("Neck", t, MeshShape.Cylinder, new Vector3(0.15f, 0.05f, 0f), new Vector3(0.04f, 0.06f, 0.04f), plastic, new Vector3(0f, 0f, 90f)));
                parts.Add(Part("Label", t, MeshShape.Cylinder, new Vector3(-0.01f, 0.05f, 0f), new Vector3(0.104f, 0.09f, 0.104f), Palette.Get("BottleLabel", "#1e88e5"), new Vector3(0f, 0f, 90f)));
                break;
            default:
                // A sweaty towel left in a heap.
                var towel = Palette.Get("Towel", "#26a69a");
                parts.Add(Part("Towel", t, MeshShape.Cube, new Vector3(0f, 0.015f, 0f), new Vector3(0.5f, 0.03f, 0.32f), towel, Vector3.Zero));
                parts.Add(Part("Fold", t, MeshShape.Cube, new Vector3(0.08f, 0.045f, 0.02f), new Vector3(0.26f, 0.04f, 0.26f), towel, new Vector3(0f, 20f, 6f)));
                parts.Add(Part("Stripe", t, MeshShape.Cube, new Vector3(-0.2f, 0.032f, 0f), new Vector3(0.05f, 0.006f, 0.32f), Palette.Marking, Vector3.Zero));
                break;
        }
        var glow = item.AddComponent<GlowingMaterial_Setting>();
        glow.RayHit = true;
        foreach (var part in parts) glow.all_Renders.Add(part.GetComponent<MeshRenderer>()!);
    }

    private static GameObject Part(string name, Transform parent, MeshShape shape, Vector3 at, Vector3 size, Material material, Vector3 euler)
    {
        var part = Shape(name, parent, shape, at, size, material, isStatic: false, layer: Layers.Trash);
        part.Transform.LocalEulerAngles = euler;
        return part;
    }

    // A small cloud of soft grey balls where the trash was.
    private static GameObject BuildPuff(Transform parent)
    {
        var puff = Group("SmokePuff", parent);
        var grey = Palette.Get("Smoke", "#b9bec6");
        var light = Palette.Get("SmokeLight", "#d3d7dd");
        Shape("Ball0", puff.Transform, MeshShape.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.34f, 0.3f, 0.34f), light, isStatic: false);
        Shape("Ball1", puff.Transform, MeshShape.Sphere, new Vector3(0.2f, 0.12f, 0.08f), new Vector3(0.24f, 0.22f, 0.24f), grey, isStatic: false);
        Shape("Ball2", puff.Transform, MeshShape.Sphere, new Vector3(-0.18f, 0.14f, -0.06f), new Vector3(0.26f, 0.24f, 0.26f), grey, isStatic: false);
        Shape("Ball3", puff.Transform, MeshShape.Sphere, new Vector3(0.04f, 0.36f, -0.1f), new Vector3(0.2f, 0.18f, 0.2f), light, isStatic: false);
        Shape("Ball4", puff.Transform, MeshShape.Sphere, new Vector3(-0.06f, 0.08f, 0.18f), new Vector3(0.2f, 0.16f, 0.2f), grey, isStatic: false);
        puff.SetActive(false);
        return puff;
    }

    // The mop in the player's hands: out of sight until a cleaning swings it through one wipe.
    private static Sweeper BuildMop(Transform eye)
    {
        var holder = new GameObject("Mop", eye) { Layer = Layers.Player };
        var model = new GameObject("MopModel", holder.Transform) { Layer = Layers.Player };
        model.Transform.LocalPosition = MopGrip;
        var along = MopHead - MopGrip;
        var length = along.Length();
        var stick = Shape("Stick", model.Transform, MeshShape.Cylinder, along / 2f, new Vector3(0.035f, length, 0.035f), Palette.Get("MopStick", "#1e88e5"), isStatic: false, layer: Layers.Player);
        stick.Transform.LocalRotation = FromUp(along / length);
        var head = Group("Head", model.Transform, along);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.X, -along.Z));
        Shape("Block", head.Transform, MeshShape.Cube, Vector3.Zero, new Vector3(0.36f, 0.05f, 0.1f), Palette.Get("MopHead", "#455a64"), isStatic: false, layer: Layers.Player);
        Shape("Strands", head.Transform, MeshShape.Cube, new Vector3(0f, -0.04f, 0f), new Vector3(0.4f, 0.05f, 0.16f), Palette.Get("MopStrands", "#eceff1"), isStatic: false, layer: Layers.Player);
        model.SetActive(false);

        var idle = new AnimationClip(Sweeper.IdleState, 1f, loop: true);
        var wipe = new AnimationClip(Sweeper.WipeState, WipeLength + 0.05f, loop: false);
        wipe.Events.Add(new AnimationEvent(WipeLength, nameof(Sweeper.PutAway)));
        var controller = new AnimatorController("Mop");
        controller.AddState(Sweeper.IdleState, idle);
        controller.AddState(Sweeper.WipeState, wipe);
        var anim = holder.AddComponent<Animator>();
        anim.Controller = controller;
        anim.Enabled = false;

        var sweeper = holder.AddComponent<Sweeper>();
        sweeper._MopModel = model;
        sweeper._MopAnim = anim;
        return sweeper;
    }

    /// <summary>The turn that points a shape's up axis along <paramref name="dir"/>.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    // The door and the computer light up when the tutorial points at them.
    private static void Highlight(GameObject obj)
    {
        var glow = obj.AddComponent<GlowingMaterial_Setting>();
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>()) glow.all_Renders.Add(r);
    }
}
