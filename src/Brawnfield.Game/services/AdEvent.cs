namespace Brawnfield.Game;

/// <summary>A list of handlers the scene fills in, raised by the ad network manager.</summary>
public sealed class AdEvent
{
    private readonly List<Action> handlers = new();

    public void AddListener(Action handler) => handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Calls every handler in order; handlers added meanwhile wait for the next time.</summary>
    public void Invoke()
    {
        if (handlers.Count == 0) return;
        foreach (var handler in handlers.ToArray()) handler();
    }
}
