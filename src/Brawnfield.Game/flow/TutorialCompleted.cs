using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The tutorial-complete panel with its reward.</summary>
public class TutorialCompleted : Behaviour
{
}
