namespace Brawnfield.Autoplay;

/// <summary>How an autoplay run is set up.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Game time to play, in hours.</summary>
    public double GameHours { get; init; } = 0.5;
    public int Seed { get; init; } = 1;
    /// <summary>The data folder; null uses a fresh temporary one, deleted afterwards.</summary>
    public string? DataDir { get; init; }
    /// <summary>Saves the catalogue every few frames besides the game's own saves (the crash test's kills land in saves).</summary>
    public bool SaveStorm { get; init; }
    /// <summary>Receives one line per store write ("writing …") and per transaction end ("committed" / "rolled back").</summary>
    public TextWriter? Journal { get; init; }
    /// <summary>Receives a line for every goal the bot begins, if set.</summary>
    public TextWriter? Trace { get; init; }
    /// <summary>Receives the engine's log lines as they are written, if set.</summary>
    public TextWriter? Log { get; init; }
}
