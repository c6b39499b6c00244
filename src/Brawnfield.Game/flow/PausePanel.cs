using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The pause panel: resume, home and more games, with the game held still while it is open.</summary>
public class PausePanel : Behaviour
{
}
