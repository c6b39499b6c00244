namespace Brawnfield.Autoplay;

/// <summary>Something the game must never do, seen during an autoplay run; the message names it.</summary>
public sealed class AutoplayFault(string message) : Exception(message);
