using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>A time scale kept in the scene for tuning; the game does not apply it.</summary>
public class TimeScaleCntrl : Behaviour
{
    public float newTimeScale = 1f;
}
