namespace Brawnfield.Game;

/// <summary>The club's economy numbers, kept together so the early game can be tuned in one place.</summary>
public static class ClubBalance
{
    /// <summary>Cash on the very first play: the tutorial's first machine (300) and a little to spare.</summary>
    public const int StartingCash = 600;

    /// <summary>XP to gather within each level to reach the next; the last entry serves every level beyond.</summary>
    public static readonly int[] LevelList = { 30, 50, 80, 120, 160, 200, 250, 300 };

    /// <summary>XP at which each level begins: the running sums of <see cref="LevelList"/>.</summary>
    public static int[] HelpingLevelList
    {
        get
        {
            var sums = new int[LevelList.Length];
            for (var i = 1; i < sums.Length; i++) sums[i] = sums[i - 1] + LevelList[i - 1];
            return sums;
        }
    }

    public const int LevelValue = 10;

    /// <summary>Seconds between customers by player level (level 1 first); busier clubs get them faster.</summary>
    public static readonly int[] CustomerIntervals = { 20, 17, 14, 12, 10, 8 };

    /// <summary>Membership fee charged when the desk accepts a customer, by category (basic, standard, premium).</summary>
    public static readonly int[] MembershipFees = { 40, 80, 120 };

    /// <summary>The daily fee the desk shows beside it, by category; it is never charged.</summary>
    public static readonly int[] DailyFees = { 5, 8, 12 };
}
