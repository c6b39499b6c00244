using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The front-desk panel where a customer's membership is accepted or refused.</summary>
public class MembershipPanel : Behaviour
{
}
