using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The club computer in the office; using it opens the connecting screen.</summary>
public class Computer : Behaviour
{
}
