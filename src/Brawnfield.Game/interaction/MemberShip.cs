using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>The desk's two fee labels.</summary>
public class MemberShip
{
    public Text SelectedDailyFee = null!;
    public Text SelectedMembershipFee = null!;
}
