namespace Brawnfield.Engine;

public enum UIAnimationPhase { None, Intro, Outro }

/// <summary>
/// A panel's intro and outro, on real time so panels animate while the game is paused. The window draws the
/// panel scaled and faded by <see cref="Visibility"/>. An outro reports its end once, through the callback it
/// was given and <see cref="Finished"/>; if the panel is hidden before the outro ends, it ends there and then.
/// </summary>
public sealed class UIAnimation : Component
{
    private float introDuration = 0.3f;
    private float outroDuration = 0.3f;
    private float elapsed;
    private Action? pendingFinish;

    public float IntroDuration { get => introDuration; set => introDuration = CheckedDuration(value); }
    public float OutroDuration { get => outroDuration; set => outroDuration = CheckedDuration(value); }

    /// <summary>Curve of <see cref="Visibility"/>.</summary>
    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Raised once each time an outro has played.</summary>
    public event Action? Finished;

    /// <summary>The phase last played; it stays after the phase ends, so the panel keeps its end pose.</summary>
    public UIAnimationPhase Phase { get; private set; }
    /// <summary>Linear fraction of the phase, 0 to 1.</summary>
    public float Progress { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>How much of the panel shows: 0 hidden, 1 fully shown.</summary>
    public float Visibility => Phase switch
    {
        UIAnimationPhase.Intro => Easing.Evaluate(Ease, Progress),
        UIAnimationPhase.Outro => 1f - Easing.Evaluate(Ease, Progress),
        _ => 1f,
    };

    /// <summary>Plays the intro from the start; an outro still playing is called off without reporting.</summary>
    public void PlayIntro()
    {
        pendingFinish = null;
        Begin(UIAnimationPhase.Intro);
    }

    /// <summary>Plays the outro; <paramref name="onFinished"/> runs once when it has played. Asked again while it plays, it adds the callback.</summary>
    public void PlayOutro(Action? onFinished = null)
    {
        if (IsPlaying && Phase == UIAnimationPhase.Outro)
        {
            pendingFinish += onFinished;
            return;
        }
        pendingFinish = onFinished;
        Begin(UIAnimationPhase.Outro);
    }

    protected internal override void OnEnable() => Engine.Animation.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Animation.Unregister(this);
        if (IsPlaying) End();
    }

    internal void Step(float realSeconds)
    {
        if (!IsPlaying) return;
        elapsed += realSeconds;
        var duration = Phase == UIAnimationPhase.Intro ? introDuration : outroDuration;
        if (duration > 0 && elapsed < duration)
        {
            Progress = elapsed / duration;
            return;
        }
        End();
    }

    private void Begin(UIAnimationPhase phase)
    {
        Phase = phase;
        Progress = 0f;
        elapsed = 0f;
        IsPlaying = true;
        // A hidden panel is never stepped: it jumps to the end at once.
        if (!IsActiveAndEnabled) End();
    }

    private void End()
    {
        Progress = 1f;
        IsPlaying = false;
        if (Phase != UIAnimationPhase.Outro) return;
        var callback = pendingFinish;
        pendingFinish = null;
        Report(callback);
        Report(Finished);
    }

    private void Report(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex)
        {
            Engine.Log.Error($"Outro callback of '{Name}' threw {ex.GetType().Name}: {ex.Message}");
            Engine.Log.Exception(ex);
        }
    }

    private static float CheckedDuration(float value)
    {
        if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Duration must be finite seconds, 0 or more.");
        return value;
    }
}
