using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Desktop;

/// <summary>
/// Moves what the game only starts and stops: the machines' moving parts while a machine's animator plays its
/// stroke (pedals, handles, bars, footplate, arms, weight stacks, the leg-extension pad round the knee), the hand
/// and foot targets riding on those parts so the customer's IK follows them, and the bars and dumbbells a customer
/// holds, kept in its hands. Each part keeps its resting place and goes back to it as soon as nothing moves it.
/// The game never writes these transforms, so nothing here fights it.
/// </summary>
internal sealed class MachinePartsAnimator
{
    private const float Tau = MathF.PI * 2f;

    // Travel of the parts (metres in the machine's frame): within reach of a seated customer's arms and legs.
    private const float PulldownTop = 1.68f, PulldownBottom = 1.3f, PressBottom = 1.32f, PressTop = 1.72f, StackLift = 0.22f;
    private const float ButterflySwing = 80f, PadSwing = 70f;
    private static readonly Vector3 LegPressHip = new(0f, 0.61f, 0.67f);
    private static readonly Vector3 LegPressAlong = Vector3.Normalize(new Vector3(0f, 0.35f, -1f));
    private const float LegPressNear = 0.58f, LegPressFar = 0.86f;
    private static readonly Vector3 LegExtensionKnee = new(0f, 0.69f, 0.2f);

    private sealed class Part
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public int Frame;
        public bool Moved;
    }

    private readonly GameEngine engine;
    private readonly Dictionary<Transform, Part> parts = new();
    private readonly List<Transform> moved = new();
    private int frame;

    public MachinePartsAnimator(GameEngine engine) => this.engine = engine;

    /// <summary>Places every moving part for this frame and puts back the ones nothing moves any more.</summary>
    public void Step()
    {
        frame++;
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is DestinationReached station && station.IsActiveAndEnabled) Machine(station);
            else if (all[i] is Figure figure && figure.IsActiveAndEnabled) HeldProps(figure);
        }
        for (var i = moved.Count - 1; i >= 0; i--)
        {
            var t = moved[i];
            var part = parts[t];
            if (part.Frame == frame) continue;
            part.Moved = false;
            moved[i] = moved[^1];
            moved.RemoveAt(moved.Count - 1);
            if (t.Exists())
            {
                t.LocalPosition = part.Position;
                t.LocalRotation = part.Rotation;
            }
        }
    }

    /// <summary>The resting local place of a part this animator has moved, or its current one.</summary>
    public (Vector3 Position, Quaternion Rotation) RestOf(Transform t) =>
        parts.TryGetValue(t, out var p) ? (p.Position, p.Rotation) : (t.LocalPosition, t.LocalRotation);

    private void Machine(DestinationReached station)
    {
        var anim = station.GetComponent<Animator>();
        if (anim == null || !anim.IsActiveAndEnabled) return;
        var state = anim.CurrentStateName;
        if (state == null) return;
        var phase = anim.NormalizedTime;
        var u = FigurePoser.Stroke(phase, 1f);
        var root = station.Transform;
        switch (state)
        {
            case "EllipticalCycle":
            {
                Offset(Child(root, "PedalL"), FigurePoser.PedalOffset(phase, false));
                Offset(Child(root, "PedalR"), FigurePoser.PedalOffset(phase, true));
                // Handles swing about their feet, against the pedals; the hands' targets ride on their tops.
                var handleL = Child(root, "HandleL");
                var handleR = Child(root, "HandleR");
                var leanL = Rx(-FigurePoser.HandleLean(phase, false));
                var leanR = Rx(-FigurePoser.HandleLean(phase, true));
                if (handleL != null) Swing(handleL, Foot(handleL), leanL, handleL);
                if (handleR != null) Swing(handleR, Foot(handleR), leanR, handleR);
                var left = Child(root, "LeftHandTarget");
                var right = Child(root, "RightHandTarget");
                if (handleL != null && left != null) Swing(left, Foot(handleL), leanL, handleL);
                if (handleR != null && right != null) Swing(right, Foot(handleR), leanR, handleR);
                var wheel = Child(root, "Flywheel");
                if (wheel != null) Turn(wheel, Rx(-360f * phase));
                break;
            }
            case "PulldownCycle":
                BarStroke(root, PulldownTop + (PulldownBottom - PulldownTop) * u, u);
                break;
            case "ShoulderPressCycle":
                BarStroke(root, PressBottom + (PressTop - PressBottom) * u, u);
                break;
            case "LegPressCycle":
            {
                var plate = Child(root, "Footplate");
                if (plate == null) break;
                var rest = Rest(plate).Position;
                var at = LegPressHip + LegPressAlong * (LegPressNear + (LegPressFar - LegPressNear) * u);
                var delta = at - rest;
                Offset(plate, delta);
                Offset(Child(root, "LeftHandTarget"), delta);
                Offset(Child(root, "RightHandTarget"), delta);
                break;
            }
            case "ButterflyCycle":
                ButterflyArm(root, "ArmL", -1f, u);
                ButterflyArm(root, "ArmR", 1f, u);
                break;
            case "LegExtensionCycle":
            {
                // The game pumps the pad's blend shape; the pad also swings up round the knee with it.
                var pad = Child(root, "LegPad");
                var skin = pad?.GameObject.GetComponent<SkinnedMeshRenderer>();
                if (pad == null || skin == null) break;
                var w = Math.Clamp(skin.GetBlendShapeWeight(0) / 100f, 0f, 1f);
                Swing(pad, LegExtensionKnee, Rx(-PadSwing * w), pad);
                Offset(Child(root, "WeightStack"), new Vector3(0f, StackLift * w, 0f));
                break;
            }
        }
    }

    // The machine's bar at a height, the hands' targets with it, the stack rising as the bar works.
    private void BarStroke(Transform root, float height, float work)
    {
        var bar = Child(root, "Bar");
        if (bar == null) return;
        var rest = Rest(bar).Position;
        var delta = new Vector3(0f, height - rest.Y, 0f);
        Offset(bar, delta);
        Offset(Child(root, "LeftHandTarget"), delta);
        Offset(Child(root, "RightHandTarget"), delta);
        Offset(Child(root, "WeightStack"), new Vector3(0f, StackLift * work, 0f));
    }

    // A pec-deck arm swings round a pivot near the middle of the frame towards the front; the hand target on its side follows.
    private void ButterflyArm(Transform root, string name, float side, float u)
    {
        var arm = Child(root, name);
        if (arm == null) return;
        var rest = Rest(arm).Position;
        var pivot = new Vector3(rest.X - side * 0.4f, rest.Y, rest.Z - 0.1f);
        var turn = Ry(-side * ButterflySwing * u);
        Swing(arm, pivot, turn, arm);
        var target = Child(root, "LeftHandTarget");
        if (target != null && MathF.Sign(Rest(target).Position.X) == side) Swing(target, pivot, turn, arm);
        target = Child(root, "RightHandTarget");
        if (target != null && MathF.Sign(Rest(target).Position.X) == side) Swing(target, pivot, turn, arm);
    }

    // A customer's held bars and dumbbells sit in its hands while the game shows them.
    private void HeldProps(Figure figure)
    {
        var props = Child(figure.Transform, "Props");
        if (props == null) return;
        var posed = false;
        FigureBody body = default;
        FigureSkeleton s = default;
        for (var i = 0; i < props.ChildCount; i++)
        {
            var prop = props.GetChild(i);
            if (!prop.GameObject.ActiveSelf || !prop.GameObject.Name.StartsWith("Held", StringComparison.Ordinal)) continue;
            if (!posed)
            {
                FigureRenderer.PoseOf(figure, engine.Time.Time, out body, out s);
                posed = true;
            }
            var grip = 0.05f * body.Scale;
            var left = s.LeftWrist + Along(s.LeftElbow, s.LeftWrist) * grip;
            var right = s.RightWrist + Along(s.RightElbow, s.RightWrist) * grip;
            Vector3 at;
            if (prop.GameObject.Name == "HeldDumbbell") at = Rest(prop).Position.X < 0 ? left : right;
            else at = (left + right) * 0.5f;
            var world = figure.Transform.TransformPoint(at);
            Move(prop, props.InverseTransformPoint(world), Rest(prop).Rotation);
        }
    }

    private static Vector3 Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var l = d.Length();
        return l > 1e-6f ? d / l : Vector3.Zero;
    }

    // Bottom of a standing part (its box is centred on its position).
    private Vector3 Foot(Transform handle)
    {
        var rest = Rest(handle).Position;
        var size = handle.GameObject.GetComponent<MeshRenderer>()?.Size.Y ?? 0f;
        return rest - new Vector3(0f, size * 0.5f, 0f);
    }

    private void Offset(Transform? t, Vector3 delta)
    {
        if (t == null) return;
        var rest = Rest(t);
        Move(t, rest.Position + delta, rest.Rotation);
    }

    private void Turn(Transform t, Quaternion turn)
    {
        var rest = Rest(t);
        Move(t, rest.Position, turn * rest.Rotation);
    }

    // Turns a part round a pivot (in the machine's frame) as a rigid body; `like` says whose rest turn it takes.
    private void Swing(Transform t, Vector3 pivot, Quaternion turn, Transform like)
    {
        var rest = Rest(t);
        Move(t, pivot + Vector3.Transform(rest.Position - pivot, turn), ReferenceEquals(t, like) ? turn * rest.Rotation : rest.Rotation);
    }

    private Part Rest(Transform t)
    {
        if (!parts.TryGetValue(t, out var part))
        {
            part = new Part { Position = t.LocalPosition, Rotation = t.LocalRotation, Frame = -1 };
            parts.Add(t, part);
        }
        return part;
    }

    private void Move(Transform t, Vector3 position, Quaternion rotation)
    {
        var part = Rest(t);
        part.Frame = frame;
        if (!part.Moved)
        {
            part.Moved = true;
            moved.Add(t);
        }
        if (t.LocalPosition != position) t.LocalPosition = position;
        if (t.LocalRotation != rotation) t.LocalRotation = rotation;
    }

    // A direct child by name, without the path parsing of Transform.Find.
    private static Transform? Child(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    private static Quaternion Rx(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    private static Quaternion Ry(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
