namespace Brawnfield.Autoplay;

/// <summary>How an autoplay run is set up.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Game time to play, in hours.</summary>
    public double GameHours { get; init; } = 0.5;
    public int Seed { get; init; } = 1;
    /// <summary>Game time per frame; the fuzz plays its many short clubs at a coarser step.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>The data folder; null uses a fresh temporary one, deleted afterwards.</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Receives one line per transaction begun ("begin NAME"), per store write ("writing STORE KEY VALUE"), per
    /// commit begun ("committing KIND", the action's kind) and per transaction end ("committed" / "rolled back"),
    /// flushed at each end.
    /// </summary>
    public TextWriter? Journal { get; init; }
    /// <summary>Where the process stops itself, as a kill would (the crash test); null plays on.</summary>
    public KillPoint? KillAt { get; init; }
    /// <summary>Presses RESET PROGRESS this often in game seconds, and leaves one tutorial after its first step; null never does.</summary>
    public double? ResetEvery { get; init; }
    /// <summary>Receives a line for every goal the bot begins, if set.</summary>
    public TextWriter? Trace { get; init; }
    /// <summary>Receives the engine's log lines as they are written, if set.</summary>
    public TextWriter? Log { get; init; }
}
