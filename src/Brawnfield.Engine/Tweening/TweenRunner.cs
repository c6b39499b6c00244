using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// Makes and steps tweens: moves, rotations, scales and value interpolations with easing, delays, loops and
/// callbacks. Every live tween advances once a frame, after the delayed calls. A tween made during a frame
/// starts advancing in the next one, so a completion may safely start the next link of a chain or kill others.
/// Tweens of a destroyed transform stop silently.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();

    internal TweenRunner(Engine engine) => this.engine = engine;

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Moves to a world position.</summary>
    public Tween Move(Transform target, Vector3 worldTarget, float duration) =>
        Add(new Tween(this, Tween.TweenKind.Move, Checked(target), default, worldTarget, CheckedDuration(duration), BirthFrame()));

    public Tween MoveLocal(Transform target, Vector3 localTarget, float duration) =>
        Add(new Tween(this, Tween.TweenKind.MoveLocal, Checked(target), default, localTarget, CheckedDuration(duration), BirthFrame()));

    /// <summary>Turns to a world rotation given in Euler degrees, along the shortest arc.</summary>
    public Tween Rotate(Transform target, Vector3 eulerTarget, float duration) =>
        Add(new Tween(this, Tween.TweenKind.Rotate, Checked(target), default, eulerTarget, CheckedDuration(duration), BirthFrame()));

    /// <summary>Turns to local Euler angles; each axis goes the short way round (at most 180°).</summary>
    public Tween RotateLocal(Transform target, Vector3 localEulerTarget, float duration) =>
        Add(new Tween(this, Tween.TweenKind.RotateLocal, Checked(target), default, localEulerTarget, CheckedDuration(duration), BirthFrame()));

    /// <summary>Turns by <paramref name="degrees"/> about a world axis through the object's own position.</summary>
    public Tween RotateAround(Transform target, Vector3 axis, float degrees, float duration)
    {
        Checked(target);
        if (!(axis.LengthSquared() > 1e-12f)) throw new ArgumentException("Rotation axis must not be zero.", nameof(axis));
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "Angle must be finite.");
        return Add(new Tween(this, target, axis, degrees, CheckedDuration(duration), BirthFrame()));
    }

    /// <summary>Scales to a local scale.</summary>
    public Tween Scale(Transform target, Vector3 localScaleTarget, float duration) =>
        Add(new Tween(this, Tween.TweenKind.Scale, Checked(target), default, localScaleTarget, CheckedDuration(duration), BirthFrame()));

    /// <summary>Interpolates a number, handing each value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(new Tween(this, from, to, CheckedDuration(duration), onUpdate, BirthFrame()));
    }

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Add(new Tween(this, from, to, CheckedDuration(duration), onUpdate, BirthFrame()));
    }

    /// <summary>Kills every tween of a target (a transform, or what a tween was given with SetTarget); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is GameObject g) target = g.Transform;
        var n = 0;
        // Only the tweens there now: a completion fired here may start the next link, which lives on.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        for (var i = 0; i < tweens.Count; i++) tweens[i].Deactivate();
    }

    /// <summary>True while a tween of <paramref name="target"/> is active.</summary>
    public bool IsTweening(object target)
    {
        if (target is GameObject g) target = g.Transform;
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive && ReferenceEquals(tweens[i].Target, target)) return true;
        return false;
    }

    internal void Step()
    {
        var frame = engine.Time.FrameCount;
        var gameDelta = engine.Time.DeltaTime;
        var realDelta = engine.Time.UnscaledDeltaTime;
        // Tweens added by callbacks land past this count and wait for the next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.BirthFrame == frame) continue;
            Advance(t, t.IsRealTime ? realDelta : gameDelta);
        }
        Compact();
    }

    private void Advance(Tween t, double dt)
    {
        if (!t.TargetAlive())
        {
            t.Deactivate();
            return;
        }
        if (!t.Started)
        {
            t.DelayLeft -= (float)dt;
            if (t.DelayLeft > 0f) return;
            dt = -t.DelayLeft;
            t.DelayLeft = 0f;
            t.Begin();
        }
        t.Elapsed += dt;
        var duration = (double)t.Duration;
        // Float frame times do not add up exactly; a hair short of the end counts as the end.
        var eps = 1e-5 * Math.Max(1.0, duration);
        if (duration <= 0 || t.Elapsed + eps >= duration)
        {
            var passes = duration <= 0 ? long.MaxValue : (long)((t.Elapsed + eps) / duration);
            if (t.Loops < 0 && duration > 0)
            {
                t.PassesDone += passes;
                t.Elapsed = Math.Max(0.0, t.Elapsed - passes * duration);
            }
            else if (t.Loops > 0 && duration > 0 && t.PassesDone + passes < t.Loops)
            {
                t.PassesDone += passes;
                t.Elapsed = Math.Max(0.0, t.Elapsed - passes * duration);
            }
            else
            {
                if (t.Loops > 0) t.PassesDone = t.Loops - 1;
                t.Finish();
                return;
            }
        }
        t.Update();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (!t.IsActive) continue;
            tweens[write++] = t;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    private Tween Add(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    private int BirthFrame() => engine.InFrame ? engine.Time.FrameCount : -1;

    private static Transform Checked(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.Exists()) throw new ArgumentException($"Cannot tween destroyed object '{target.GameObject.Name}'.", nameof(target));
        return target;
    }

    private static float CheckedDuration(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite number of seconds, 0 or more.");
        return duration;
    }

    internal void Invoke(Action callback, string what)
    {
        try { callback(); }
        catch (Exception ex) { Report(what, ex); }
    }

    internal void Invoke(Action<float> callback, float value)
    {
        try { callback(value); }
        catch (Exception ex) { Report("update", ex); }
    }

    internal void Invoke(Action<Vector3> callback, Vector3 value)
    {
        try { callback(value); }
        catch (Exception ex) { Report("update", ex); }
    }

    private void Report(string what, Exception ex)
    {
        engine.Log.Error($"Tween {what} callback threw {ex.GetType().Name}: {ex.Message}");
        engine.Log.Exception(ex);
    }
}
