using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// One running interpolation made by <see cref="TweenRunner"/>. Settings are fluent and may be changed until the
/// tween starts; the start value is read when it starts (after its delay), not when it is made.
/// Tweens run on game time (frozen at time scale 0) unless <see cref="SetRealTime"/> is set, and ease with
/// <see cref="Ease.OutQuad"/> unless told otherwise.
/// </summary>
public sealed class Tween
{
    internal enum TweenKind { Move, MoveLocal, Rotate, RotateLocal, RotateAround, Scale, Float, Vector }

    private readonly TweenRunner runner;
    internal readonly TweenKind Kind;
    internal readonly Transform? Transform;
    internal readonly int BirthFrame;
    internal double Elapsed;
    internal float DelayLeft;
    internal long PassesDone;
    internal bool Started;

    private Vector3 from;
    private readonly Vector3 to;
    private Quaternion fromRotation;
    private readonly Quaternion toRotation;
    private readonly Vector3 axis;
    private readonly float degrees;
    private readonly Action<float>? floatSink;
    private readonly Action<Vector3>? vectorSink;
    private Action<float>? onUpdateFraction;
    private Action? onUpdate;
    private Action? onComplete;

    internal Tween(TweenRunner runner, TweenKind kind, Transform? transform, Vector3 from, Vector3 to, float duration, int birthFrame)
    {
        this.runner = runner;
        Kind = kind;
        Transform = transform;
        Target = transform;
        this.from = from;
        this.to = to;
        Duration = duration;
        BirthFrame = birthFrame;
        if (kind == TweenKind.Rotate) toRotation = MathX.FromEuler(to);
    }

    internal Tween(TweenRunner runner, Transform transform, Vector3 axis, float degrees, float duration, int birthFrame)
        : this(runner, TweenKind.RotateAround, transform, default, default, duration, birthFrame)
    {
        this.axis = Vector3.Normalize(axis);
        this.degrees = degrees;
    }

    internal Tween(TweenRunner runner, float from, float to, float duration, Action<float> sink, int birthFrame)
        : this(runner, TweenKind.Float, null, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, birthFrame) => floatSink = sink;

    internal Tween(TweenRunner runner, Vector3 from, Vector3 to, float duration, Action<Vector3> sink, int birthFrame)
        : this(runner, TweenKind.Vector, null, from, to, duration, birthFrame) => vectorSink = sink;

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsRealTime { get; private set; }
    /// <summary>Total passes; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>What <see cref="TweenRunner.Kill(object, bool)"/> matches: the transform, or what <see cref="SetTarget"/> set.</summary>
    public object? Target { get; private set; }
    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Linear fraction of the current pass, 0 to 1; 1 once completed.</summary>
    public float Progress { get; private set; }

    /// <summary>Called after every update with the eased fraction (0 at the start value, 1 at the target).</summary>
    public Tween OnUpdate(Action<float> callback) { onUpdateFraction = callback; return this; }

    public Tween OnUpdate(Action callback) { onUpdate = callback; return this; }

    /// <summary>Called once, after the final update, in the frame the tween reaches its end.</summary>
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Seconds to wait before starting; counted on the tween's own clock.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Delay must be a finite number of seconds, 0 or more.");
        if (!Started)
        {
            Delay = seconds;
            DelayLeft = seconds;
        }
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale (panels that animate while the game is paused).</summary>
    public Tween SetRealTime(bool realTime = true) { IsRealTime = realTime; return this; }

    /// <summary>Plays <paramref name="count"/> passes in all (-1: forever); Yoyo plays every other pass backwards.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loop count must be -1 (forever) or more.");
        Loops = count == 0 ? 1 : count;
        LoopType = type;
        return this;
    }

    /// <summary>Lets <see cref="TweenRunner.Kill(object, bool)"/> find a value tween by an object of the caller's.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || !TargetAlive())
        {
            IsActive = false;
            return;
        }
        if (!Started) Begin();
        if (Loops > 0) PassesDone = Loops - 1;
        Finish();
    }

    internal bool TargetAlive() => Target switch
    {
        Transform t => t.Exists(),
        GameObject g => g.Exists(),
        Component c => c.Exists(),
        _ => true,
    };

    internal void Deactivate() => IsActive = false;

    /// <summary>Reads the start value from the target.</summary>
    internal void Begin()
    {
        Started = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: from = t!.Position; break;
            case TweenKind.MoveLocal: from = t!.LocalPosition; break;
            case TweenKind.Rotate: fromRotation = t!.Rotation; break;
            case TweenKind.RotateLocal: from = t!.LocalEulerAngles; break;
            case TweenKind.RotateAround: fromRotation = t!.Rotation; break;
            case TweenKind.Scale: from = t!.LocalScale; break;
        }
    }

    /// <summary>Applies the current pass at its elapsed time.</summary>
    internal void Update()
    {
        var linear = Duration > 0 ? (float)Math.Min(1.0, Elapsed / Duration) : 1f;
        Progress = linear;
        Apply(PassIsBackwards() ? 1f - linear : linear);
    }

    /// <summary>Lands on the end of the last pass, then completes.</summary>
    internal void Finish()
    {
        Progress = 1f;
        Apply(PassIsBackwards() ? 0f : 1f);
        if (!IsActive) return;
        IsActive = false;
        if (onComplete != null) runner.Invoke(onComplete, "completion");
    }

    private bool PassIsBackwards() => LoopType == LoopType.Yoyo && (PassesDone & 1) == 1;

    private void Apply(float linear)
    {
        var e = Easing.Evaluate(Ease, linear);
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: t!.Position = Mix(from, to, e); break;
            case TweenKind.MoveLocal: t!.LocalPosition = Mix(from, to, e); break;
            case TweenKind.Scale: t!.LocalScale = Mix(from, to, e); break;
            case TweenKind.Rotate:
                t!.Rotation = e == 0f ? fromRotation : e == 1f ? toRotation : Quaternion.Slerp(fromRotation, toRotation, e);
                break;
            case TweenKind.RotateLocal:
                // Each axis turns the short way round, so 350° → 10° goes through 0°, not back through 180°.
                t!.LocalEulerAngles = e == 1f ? to : new Vector3(
                    from.X + DeltaAngle(from.X, to.X) * e,
                    from.Y + DeltaAngle(from.Y, to.Y) * e,
                    from.Z + DeltaAngle(from.Z, to.Z) * e);
                break;
            case TweenKind.RotateAround:
                t!.Rotation = e == 0f ? fromRotation : Quaternion.CreateFromAxisAngle(axis, degrees * e * MathX.Deg2Rad) * fromRotation;
                break;
            case TweenKind.Float:
                runner.Invoke(floatSink!, from.X * (1f - e) + to.X * e);
                break;
            case TweenKind.Vector:
                runner.Invoke(vectorSink!, Mix(from, to, e));
                break;
        }
        if (onUpdateFraction != null && IsActive) runner.Invoke(onUpdateFraction, e);
        if (onUpdate != null && IsActive) runner.Invoke(onUpdate, "update");
    }

    // Written so that e = 0 gives exactly a and e = 1 exactly b.
    private static Vector3 Mix(Vector3 a, Vector3 b, float e) => a * (1f - e) + b * e;

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
