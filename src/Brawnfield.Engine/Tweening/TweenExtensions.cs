using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>Tween shortcuts on a transform; each runs on the transform's own engine. The duration argument sets them apart from the instant Rotate/RotateAround.</summary>
public static class TweenExtensions
{
    public static Tween Move(this Transform t, Vector3 worldTarget, float duration) => Runner(t).Move(t, worldTarget, duration);

    public static Tween MoveLocal(this Transform t, Vector3 localTarget, float duration) => Runner(t).MoveLocal(t, localTarget, duration);

    public static Tween Rotate(this Transform t, Vector3 eulerTarget, float duration) => Runner(t).Rotate(t, eulerTarget, duration);

    public static Tween RotateLocal(this Transform t, Vector3 localEulerTarget, float duration) => Runner(t).RotateLocal(t, localEulerTarget, duration);

    public static Tween RotateAround(this Transform t, Vector3 axis, float degrees, float duration) => Runner(t).RotateAround(t, axis, degrees, duration);

    public static Tween Scale(this Transform t, Vector3 localScaleTarget, float duration) => Runner(t).Scale(t, localScaleTarget, duration);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t, complete);

    private static TweenRunner Runner(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.GameObject.Engine.Tweens;
    }
}
