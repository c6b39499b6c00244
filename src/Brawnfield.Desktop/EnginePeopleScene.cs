/*
 * Builds a small room in code and fills it with six people, so that walking, head turning, hand
 * targets and overhead bubbles can be watched in motion. Build does all the placing through the
 * helpers Person, Block and Bubble, and gives the people one shared animator controller. After
 * that the nested behaviours carry the motion: Wander runs as a routine on the walkers, while
 * WatchCamera, PressBar and Patience set their values again on each update. They look up their
 * sibling components with GetComponent and do nothing when one is absent, so what Build attaches
 * to an object decides what it does.
 */
using System.Collections;
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Desktop;

/// <summary>
/// People for checking figures and overhead bubbles by eye: walkers on patrol, idlers, and one pressing a bar
/// overhead with its hands held to the bar by IK, each with a patience bubble; seen from eye height.
/// </summary>
public static class EnginePeopleScene
{
    /// <summary>
    /// DesktopScenes registers Build under this name, and the start-up scene option is matched
    /// against it.
    /// </summary>
    public const string Name = "engine-people";

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Shape = MeshShape.Cube;
        fr.Size = new Vector3(24, 0.1f, 24);
        // The slab is 0.1 thick and centred on its offset, so lowering it by 0.05 puts its top at
        // y = 0, the height the people are placed at.
        fr.Offset = new Vector3(0, -0.05f, 0);
        fr.IsStatic = true;
        fr.SharedMaterial = new Material("Floor", Color.Hex("#c9c4b8"));
        // Same 24 by 24 extent as the floor slab, so the two need changing together.
        floor.AddComponent<NavSurface>().Size = new Vector2(24, 24);
        Block("BackWall", new Vector3(0, 1.5f, -10), new Vector3(24, 3, 0.2f), Color.Hex("#e8e2d4"));
        Block("LeftWall", new Vector3(-12, 1.5f, 0), new Vector3(0.2f, 3, 24), Color.Hex("#ddd6c6"));
        Block("Bench", new Vector3(3.2f, 0.22f, -2.4f), new Vector3(0.5f, 0.44f, 1.3f), Color.Hex("#2b2e33"));

        var controller = new AnimatorController("Person");
        controller.AddState("Idle", new AnimationClip("Idle", 4f, loop: true));
        controller.AddState("Walking", new AnimationClip("Walking", 1f, loop: true));
        // The clip length is the same FigurePoser.ExercisePeriod that PressBar divides by, which
        // keeps the bar in step with the body. The IK pass is on for this state because PressBar
        // sets hand targets while it plays.
        controller.AddState("shoulderpressloop", new AnimationClip("shoulderpressloop", FigurePoser.ExercisePeriod, loop: true), ikPass: true);
        controller.SetDefaultState("Idle");

        // Each pair is a start and a far end. The person is placed at the first point, which is
        // why Wander heads for the second one first.
        var walkers = new[]
        {
            (new Vector3(-4, 0, -5), new Vector3(4, 0, -5)),
            (new Vector3(-3, 0, -1.5f), new Vector3(-3, 0, -7)),
            (new Vector3(5, 0, 0), new Vector3(-5, 0, 1)),
        };
        // Used by index: 0 to 2 go to the walkers, 3 and 4 to the idlers and 5 to the lifter. A
        // fourth walker would share its look with Idler0.
        var looks = new[]
        {
            Look(1.82f, 1.0f, false, HairStyle.Short, "#e0ac69", "#3b2a1e", "#2e86de", "#2b2e33"),
            Look(1.66f, 0.9f, true, HairStyle.Ponytail, "#f1c27d", "#a0522d", "#d94f70", "#3a3f5c"),
            Look(1.74f, 1.2f, false, HairStyle.Bald, "#8d5524", "#1b1b1b", "#45b06a", "#4a4a4a"),
            Look(1.62f, 0.85f, true, HairStyle.Long, "#ffdbac", "#e3b04b", "#8e5bd9", "#222831"),
            Look(1.78f, 1.05f, false, HairStyle.Short, "#c68642", "#2a1a10", "#f08a24", "#1f3a5f"),
            Look(1.7f, 0.95f, true, HairStyle.Bun, "#e0ac69", "#2b1b17", "#20b2aa", "#2b2e33"),
        };

        for (var i = 0; i < walkers.Length; i++)
        {
            var p = Person($"Walker{i}", walkers[i].Item1, looks[i], controller, "Walking");
            var agent = p.GameObject.AddComponent<NavAgent>();
            // The walkers get speeds of 1.3, 1.5 and 1.7, so they drift out of step with one
            // another.
            agent.Speed = 1.3f + 0.2f * i;
            // Points is filled in after the component is added, so Wander has to read it in Start
            // or later; an empty list ends its walk at once.
            p.GameObject.AddComponent<Wander>().Points = [walkers[i].Item1, walkers[i].Item2];
            Bubble(p.Transform, $"Walker {i + 1}", 0.4f + 0.2f * i);
        }

        var idler = Person("Idler0", new Vector3(-1.2f, 0, -2.5f), looks[3], controller, "Idle");
        idler.Transform.Rotation = MathX.FromEuler(0, -20, 0);
        Bubble(idler.Transform, "Waiting", 0.8f);
        var watcher = Person("Idler1", new Vector3(0.6f, 0, -3.2f), looks[4], controller, "Idle");
        watcher.Transform.Rotation = MathX.FromEuler(0, 25, 0);
        watcher.GameObject.AddComponent<WatchCamera>();
        Bubble(watcher.Transform, "Looking at you", 0.3f);

        var lifter = Person("Lifter", new Vector3(3.2f, 0, -1.4f), looks[5], controller, "shoulderpressloop");
        lifter.Transform.Rotation = MathX.FromEuler(0, -35, 0);
        lifter.InGymClothes = true;
        var bar = Block("Bar", Vector3.Zero, new Vector3(1.3f, 0.035f, 0.035f), Color.Hex("#9aa3ad"));
        // Block marks what it makes as static, but PressBar moves this one on each update, so the
        // flag has to be cleared.
        bar.GetComponent<MeshRenderer>()!.IsStatic = false;
        lifter.GameObject.AddComponent<PressBar>().Bar = bar.Transform;
        Bubble(lifter.Transform, "Shoulder press", 0.55f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.4f, -1f, -0.6f), Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var cameraObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = new Vector3(0, 1.65f, 3.2f);
        cameraObj.Transform.LookAt(new Vector3(0.4f, 1.05f, -3f));
        var cam = cameraObj.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Background = Color.Hex("#9fc3e0");
    }

    private readonly record struct Looks(float Height, float Build, bool Feminine, HairStyle Hair, string Skin, string HairColor, string Shirt, string Pants);

    private static Looks Look(float height, float build, bool feminine, HairStyle hair, string skin, string hairColor, string shirt, string pants) =>
        new(height, build, feminine, hair, skin, hairColor, shirt, pants);

    private static Figure Person(string name, Vector3 at, Looks look, AnimatorController controller, string state)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var f = obj.AddComponent<Figure>();
        f.Height = look.Height;
        f.Build = look.Build;
        f.Feminine = look.Feminine;
        f.Hair = look.Hair;
        f.SkinColor = Color.Hex(look.Skin);
        f.HairColor = Color.Hex(look.HairColor);
        f.ShirtColor = Color.Hex(look.Shirt);
        f.PantsColor = Color.Hex(look.Pants);
        var anim = obj.AddComponent<Animator>();
        // The controller goes in before Play, because the state name refers to a state added to
        // that controller.
        anim.Controller = controller;
        anim.Play(state);
        return f;
    }

    private static GameObject Block(string name, Vector3 at, Vector3 size, Color color)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Cube;
        mr.Size = size;
        mr.IsStatic = true;
        mr.SharedMaterial = new Material(name, color);
        return obj;
    }

    // A patience bubble as the club's customers carry one: a label over a bar that runs down.
    private static void Bubble(Transform person, string label, float start)
    {
        var obj = new GameObject("TimerCanvas", person);
        // 2.15 clears the tallest look (1.82) and the top of the lifter's bar stroke (about 1.92).
        obj.Transform.LocalPosition = new Vector3(0, 2.15f, 0);
        obj.AddComponent<RectTransform>().Size = new Vector2(300, 110);
        var canvas = obj.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.PixelsPerUnit = 400;
        UIBuild.Panel("Back", obj.Transform, Vector2.Zero, new Vector2(300, 110), new Color(0.08f, 0.1f, 0.16f, 0.8f));
        // The label is 50 high around -24 and the bar 26 high around 26, so they span -49 to 1 and
        // 13 to 39: no overlap, and both inside the panel's 55 either way.
        UIBuild.Text("Label", obj.Transform, new Vector2(0, -24), new Vector2(280, 50), label, 34);
        UIBuild.Panel("BarBack", obj.Transform, new Vector2(0, 26), new Vector2(260, 26), new Color(1, 1, 1, 0.2f));
        var fill = UIBuild.Panel("Time_Filler", obj.Transform, new Vector2(0, 26), new Vector2(260, 26), Color.Hex("#45d07a"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = start;
        fill.GameObject.AddComponent<Patience>();
    }

    /// <summary>Walks back and forth between its points.</summary>
    public sealed class Wander : Behaviour
    {
        public Vector3[] Points { get; set; } = [];

        protected override void Start() => StartRoutine(Walk());

        private IEnumerator Walk()
        {
            var agent = GetComponent<NavAgent>();
            if (agent == null || Points.Length == 0) yield break;
            // One wait object serves each leg, since its condition reads the agent's current
            // state. A lost path also counts as arrival, so the walker moves on to its next point
            // instead of waiting forever.
            var arrived = new WaitUntil(() => !agent.HasPath || agent.RemainingDistance < 0.05f);
            // With two points the index runs 1, 0, 1, 0, which gives the walk back and forth.
            for (var i = 1; ; i = (i + 1) % Points.Length)
            {
                if (!agent.SetDestination(Points[i]))
                {
                    Log.Warning($"'{Name}' cannot reach {Points[i]}; it stays where it is.");
                    yield break;
                }
                yield return arrived;
            }
        }
    }

    /// <summary>Turns its head to follow the camera.</summary>
    public sealed class WatchCamera : Behaviour
    {
        protected override void Update()
        {
            var anim = GetComponent<Animator>();
            var cam = Camera.Main;
            if (anim == null || cam == null) return;
            anim.SetLookAtPosition(cam.Transform.Position);
            anim.SetLookAtWeight(1f);
        }
    }

    /// <summary>Moves a bar up and down in front of the person and holds both hands to it.</summary>
    public sealed class PressBar : Behaviour
    {
        public Transform? Bar { get; set; }

        protected override void Update()
        {
            var anim = GetComponent<Animator>();
            var f = GetComponent<Figure>();
            if (anim == null || f == null || !Bar.Exists()) return;
            // Eases from 0 at the start of the period to 1 halfway and back to 0 at its end, so
            // the bar slows at both ends and the loop has no jump.
            var u = 0.5f - 0.5f * MathF.Cos(MathF.PI * 2f * anim.StateTime / FigurePoser.ExercisePeriod);
            // Scales the offsets below, which are written for a person 1.75 tall; the lifter's 1.7
            // gives about 0.97.
            var k = f.Height / 1.75f;
            // In the person's own space: for the lifter the bar travels between about 1.44 and
            // 1.92 high. TransformPoint then carries it into the world, so it follows the person's
            // position and turn.
            var local = new Vector3(0, 1.48f * k + u * 0.5f * k, -0.12f * k);
            Bar!.Position = Transform.TransformPoint(local);
            Bar.Rotation = Transform.Rotation;
            // Both hands are offset from the same point along the bar's length, about 0.27 each
            // way for the lifter, well within the bar's half length of 0.65.
            anim.SetIKPosition(AvatarIKGoal.LeftHand, Transform.TransformPoint(local + new Vector3(-0.28f * k, 0, 0)));
            anim.SetIKPosition(AvatarIKGoal.RightHand, Transform.TransformPoint(local + new Vector3(0.28f * k, 0, 0)));
            anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    /// <summary>Runs the patience bar down and refills it, turning from green to red as it empties.</summary>
    public sealed class Patience : Behaviour
    {
        private static readonly Color Empty = Color.Hex("#e2452b");
        private static readonly Color Full = Color.Hex("#45d07a");

        protected override void Update()
        {
            var image = GetComponent<Image>();
            if (image == null) return;
            // A full bar lasts 12 seconds, so one that starts at 0.4 first runs out after 4.8.
            var fill = image.FillAmount - Time.DeltaTime / 12f;
            // Refilled before it is stored, so the image gets a full bar in place of an empty or
            // negative one.
            if (fill <= 0) fill = 1;
            image.FillAmount = fill;
            image.Color = Color.Lerp(Empty, Full, fill);
        }
    }
}
