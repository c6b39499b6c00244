/*
 * Builds a fixed engine scene in code: floor, walls and props first, then objects that move, then
 * light, camera and canvas. Shape makes a mesh object, Static marks one as static on top of that,
 * and Widget does the same job for canvas elements under a parent. Motion comes from the nested
 * behaviours, which Build and BuildCanvas attach next to the component they drive and which find
 * that component on their own object. Patrol runs as a routine begun in Start, while Spinner,
 * Squasher and FillPulse work in Update. The patrol points are shared: one is also where the
 * walker is placed.
 */
using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>
/// A small scene of engine objects for checking the window by eye and in the window tests: lit shapes, one
/// object on the move, an outlined box, and a canvas with a panel, a fill bar, a button and rich text.
/// </summary>
public static class EngineTestScene
{
    public const string Name = "engine-test";

    /// <summary>
    /// Both points lie at floor height and well inside the 16 by 16 navigation surface, which
    /// reaches 8 units from the centre. Move them beyond that and the walker may have no path.
    /// </summary>
    private static readonly Vector3 PatrolA = new(-2.5f, 0f, -1.5f);
    private static readonly Vector3 PatrolB = new(2.5f, 0f, -1.5f);

    public static void Build(Scene scene)
    {
        var floorMat = new Material("Floor", Color.Hex("#c9c4b8"));
        var wallMat = new Material("Wall", Color.Hex("#e8e2d4"));
        var stripeMat = new Material("Stripe", Color.Hex("#f2b32b"));

        var floor = Static("Floor", MeshShape.Cube, new Vector3(0, 0, 0), new Vector3(16, 0.1f, 16), floorMat);
        // The slab is 0.1 thick, so lowering the mesh by half of that puts its top at y = 0. The
        // object itself stays at 0, and the heights of the props below are worked out from there.
        floor.GetComponent<MeshRenderer>()!.Offset = new Vector3(0, -0.05f, 0);
        floor.AddComponent<NavSurface>().Size = new Vector2(16, 16);
        Static("BackWall", MeshShape.Cube, new Vector3(0, 1.5f, -6), new Vector3(16, 3, 0.2f), wallMat);
        Static("LeftWall", MeshShape.Cube, new Vector3(-8, 1.5f, 0), new Vector3(0.2f, 3, 16), wallMat);
        // The five stripes sit at x = -4, -2, 0, 2 and 4. Centred at 0.005 and 0.02 thick, their
        // tops reach 0.015, just above the floor, so the two surfaces don't flicker against each
        // other.
        for (var i = 0; i < 5; i++)
            Static($"Stripe{i}", MeshShape.Cube, new Vector3(-4 + i * 2, 0.005f, 1.5f), new Vector3(1.2f, 0.02f, 0.15f), stripeMat);

        var red = new Material("Red", Color.Hex("#d9483b"));
        var blue = new Material("Blue", Color.Hex("#3b7dd9"));
        var green = new Material("Green", Color.Hex("#45b06a"));
        var glow = new Material("GlowShader", new Color(1f, 0.85f, 0.2f, 0.55f));

        var crate = Static("Crate", MeshShape.Cube, new Vector3(-3.2f, 0.5f, -3.5f), Vector3.One, red);
        crate.Transform.Rotation = MathX.FromEuler(0, 25, 0);
        // The crate's top is at 0.5 + 0.5 = 1, and this 0.6 cube centred at 1.3 has its underside
        // at 1.3 - 0.3 = 1, so it rests on the crate. Change either size and this height must
        // follow.
        Static("CrateTop", MeshShape.Cube, new Vector3(-3.2f, 1.3f, -3.5f), new Vector3(0.6f, 0.6f, 0.6f), blue)
            .Transform.Rotation = MathX.FromEuler(0, -10, 0);
        Static("Pillar", MeshShape.Cylinder, new Vector3(3.4f, 1f, -3.8f), new Vector3(0.8f, 2f, 0.8f), green);
        Static("Cone", MeshShape.Cone, new Vector3(4.6f, 0.5f, -2.2f), new Vector3(0.8f, 1f, 0.8f), red);

        var ball = Shape("Ball", MeshShape.Sphere, new Vector3(0.8f, 0.7f, -3.2f), new Vector3(1.4f, 1.4f, 1.4f), blue);
        ball.AddComponent<Spinner>();
        var pill = Shape("Pill", MeshShape.Capsule, new Vector3(-1.1f, 0.9f, -3.6f), new Vector3(0.7f, 1.8f, 0.7f), green);
        // Shape has already set the green material, so this adds a second, translucent one to the
        // same renderer instead of replacing it.
        pill.GetComponent<MeshRenderer>()!.SharedMaterials.Add(glow);

        var bouncer = new GameObject("Bouncer");
        bouncer.Transform.Position = new Vector3(1.8f, 0.45f, -0.8f);
        // Made by hand because Shape would add a plain MeshRenderer, and Squasher needs a
        // SkinnedMeshRenderer to set a blend shape on.
        var squash = bouncer.AddComponent<SkinnedMeshRenderer>();
        squash.Size = new Vector3(0.8f, 0.8f, 0.8f);
        squash.SharedMaterial = new Material("Orange", Color.Hex("#f08a24"));
        bouncer.AddComponent<Squasher>();

        var walker = Shape("Walker", MeshShape.Cube, PatrolA, new Vector3(0.7f, 1f, 0.7f), new Material("Purple", Color.Hex("#8e5bd9")));
        // The object's position stays on the floor for the agent to move, and the mesh is raised
        // by half its height of 1 so that it stands on the floor.
        walker.GetComponent<MeshRenderer>()!.Offset = new Vector3(0, 0.5f, 0);
        var agent = walker.AddComponent<NavAgent>();
        agent.Speed = 1.6f;
        walker.AddComponent<Patrol>();

        var sun = new GameObject("Sun");
        // The light points down, to the left and away from the camera. The up vector must not be
        // parallel to that direction, so a light shining straight down would need another one.
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.6f), Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var cameraObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = new Vector3(0, 3.2f, 5.5f);
        cameraObj.Transform.LookAt(new Vector3(0, 0.6f, -2.5f));
        var cam = cameraObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.Background = Color.Hex("#9fc3e0");

        BuildCanvas();
    }

    private static GameObject Static(string name, MeshShape shape, Vector3 position, Vector3 size, Material material)
    {
        var obj = Shape(name, shape, position, size, material);
        // Ball, Pill and Walker come straight from Shape and don't get this flag. An object that
        // is to move should be made that way too.
        obj.GetComponent<MeshRenderer>()!.IsStatic = true;
        return obj;
    }

    private static GameObject Shape(string name, MeshShape shape, Vector3 position, Vector3 size, Material material)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.SharedMaterial = material;
        return obj;
    }

    private static void BuildCanvas()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();

        var panel = Widget("Panel", root.Transform, new Vector2(40, 40), new Vector2(720, 300));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.08f, 0.1f, 0.16f, 0.82f);

        // Positions count from the parent's corner: the panel is at (40, 40), so the title lands
        // at (80, 70) on the canvas.
        var title = Widget("Title", panel.Transform, new Vector2(40, 30), new Vector2(640, 60));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Brawnfield — engine test";
        titleText.FontSize = 44;
        titleText.Bold = true;
        titleText.Alignment = TextAlign.Left;

        var cash = Widget("Cash", panel.Transform, new Vector2(40, 100), new Vector2(640, 54));
        var cashText = cash.AddComponent<Text>();
        cashText.Value = "Cash <sprite=0> <color=#ffc602>1,250</color> <i>italic</i>";
        cashText.FontSize = 38;
        cashText.Alignment = TextAlign.Left;

        var barBack = Widget("BarBack", panel.Transform, new Vector2(40, 180), new Vector2(420, 34));
        barBack.AddComponent<Image>().Color = new Color(1, 1, 1, 0.18f);
        // A child of the background with the same size and no offset, so the fill covers it
        // exactly at full amount. Resize the two together.
        var bar = Widget("BarFill", barBack.Transform, Vector2.Zero, new Vector2(420, 34));
        var fill = bar.AddComponent<Image>();
        fill.Color = Color.Hex("#45d07a");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // FillPulse also gives 0.65 at time zero, so the bar starts without a jump. After that the
        // behaviour overwrites this value.
        fill.FillAmount = 0.65f;
        bar.AddComponent<FillPulse>();

        var xp = Widget("XpIcon", panel.Transform, new Vector2(480, 170), new Vector2(56, 56));
        xp.AddComponent<Image>().Sprite = new Sprite("xp", 64, 64) { Style = "icon:xp" };
        var timer = Widget("Timer", panel.Transform, new Vector2(556, 170), new Vector2(56, 56));
        var timerImage = timer.AddComponent<Image>();
        timerImage.Color = Color.Hex("#ff7a45");
        timerImage.Type = ImageType.Filled;
        timerImage.FillMethod = FillMethod.Radial360;
        // No behaviour is attached here, so the dial stays at 0.7 as a still example of a radial
        // fill.
        timerImage.FillAmount = 0.7f;

        var note = Widget("Note", panel.Transform, new Vector2(40, 236), new Vector2(560, 40));
        var noteText = note.AddComponent<Text>();
        // Signs outside plain ASCII, to show whether the font draws them.
        noteText.Value = "Prices × 2 • 45° • €10 / £8 ✓";
        noteText.FontSize = 26;
        noteText.Alignment = TextAlign.Left;
        noteText.Color = new Color(0.85f, 0.88f, 0.95f);

        var buttonObj = Widget("Button", root.Transform, new Vector2(1560, 900), new Vector2(300, 110));
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Sprite = new Sprite("button", 300, 110) { Tint = Color.Hex("#2f9be0"), Style = "button" };
        var button = buttonObj.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var label = Widget("Label", buttonObj.Transform, Vector2.Zero, new Vector2(300, 110));
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Play";
        labelText.FontSize = 48;
        labelText.Bold = true;

        var hand = Widget("Action", root.Transform, new Vector2(1700, 700), new Vector2(150, 150));
        hand.AddComponent<Image>().Sprite = new Sprite("hand", 150, 150) { Style = "icon:hand" };
    }

    // Widgets here are placed by their top-left corner, as a layout tool would show them.
    private static GameObject Widget(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // With the pivot at the corner, the local position set below is the top-left point. Any
        // other pivot would shift the layout coordinates used above.
        rt.Pivot = Vector2.Zero;
        rt.Size = size;
        obj.Transform.LocalPosition = new Vector3(topLeft, 0);
        return obj;
    }

    /// <summary>Walks back and forth between two points on the floor with its navigation agent.</summary>
    public sealed class Patrol : Behaviour
    {
        protected override void Start() => StartRoutine(Walk());

        private IEnumerator Walk()
        {
            var agent = GetComponent<NavAgent>();
            var target = PatrolB;
            // One wait serves all legs, since its condition reads the agent afresh. The null test
            // must come first, and having no path counts as arrival, so a lost path sends the
            // walker to the other point instead of leaving it waiting forever.
            var arrived = new WaitUntil(() => agent == null || !agent.HasPath || agent.RemainingDistance < 0.05f);
            while (agent != null)
            {
                // A refused destination ends the routine for good, with one warning and no retry.
                if (!agent.SetDestination(target))
                {
                    Log.Warning($"'{Name}' cannot reach {target}; it stays where it is.");
                    yield break;
                }
                yield return arrived;
                // Exact comparison works because target is only ever assigned from these two
                // fields.
                target = target == PatrolB ? PatrolA : PatrolB;
            }
        }
    }

    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed steady: two frames of 0.05 s turn it by 2 + 2,
        /// the same as one frame of 0.1 s.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 40f * Time.DeltaTime, 0));
    }

    /// <summary>Squashes its blend shape up and down like a bouncing ball.</summary>
    public sealed class Squasher : Behaviour
    {
        protected override void Update()
        {
            var r = GetComponent<SkinnedMeshRenderer>();
            // The weight swings between 0 and 100 around 50, about once every 2.1 seconds (2π /
            // 3). Without the renderer nothing happens.
            r?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.Time * 3f));
        }
    }

    public sealed class FillPulse : Behaviour
    {
        protected override void Update()
        {
            var image = GetComponent<Image>();
            // The inner bracket maps the sine to 0..1, so the fill runs from 0.45 to 0.85 and
            // never looks empty or full. One cycle takes about 7.9 seconds (2π / 0.8).
            if (image != null) image.FillAmount = 0.45f + 0.4f * (0.5f + 0.5f * MathF.Sin(Time.Time * 0.8f));
        }
    }
}
