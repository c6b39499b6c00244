namespace Brawnfield.Game;

/// <summary>The fees of one membership category; only the membership fee is charged at the desk.</summary>
public class MembershipEconomy
{
    public int DailyFee;
    public int MembershipFee;
}
