using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The "CONNECTING..." screen shown while the club computer starts.</summary>
public class ConnectingPanel : Behaviour
{
}
