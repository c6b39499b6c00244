namespace Brawnfield.Engine;

/// <summary>
/// The engine's one clock: scaled game time (stops at time scale 0) and real time, advanced by the frame loop.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Game seconds of the current frame (real frame time × time scale).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started.</summary>
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    /// <summary>Real seconds since the engine started.</summary>
    public double RealTimeAsDouble { get; private set; }
    public float RealTime => (float)RealTimeAsDouble;
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes everything that runs on game time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * timeScale;
        TimeAsDouble += DeltaTime;
        RealTimeAsDouble += realSeconds;
        FrameCount++;
    }
}
