namespace Brawnfield.Engine;

/// <summary>
/// Lets one press through per showing of a panel: the panel arms it each time it is shown, and the first press
/// taken spends it until the next showing. A button guarded by it acts once, however fast it is pressed.
/// </summary>
public sealed class OncePerShowing
{
    public bool IsArmed { get; private set; }

    /// <summary>A new showing: the next press counts.</summary>
    public void Arm() => IsArmed = true;

    /// <summary>True for the first press of this showing, false for every later one.</summary>
    public bool TryTake()
    {
        if (!IsArmed) return false;
        IsArmed = false;
        return true;
    }
}
