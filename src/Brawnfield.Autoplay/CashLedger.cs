using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>
/// Books every credit and charge the game makes to the stored cash, so the stored total can be checked against
/// the cash the club started with plus the credits minus the charges. Carries over from one club visit to the next.
/// </summary>
public sealed class CashLedger
{
    private ConstantManager? watched;
    private int? expected;

    public long Earned { get; private set; }
    public long Spent { get; private set; }
    public int Credits { get; private set; }
    public int Charges { get; private set; }

    /// <summary>What the stored cash should be, or null before the first club opened.</summary>
    public int? Expected => expected;

    /// <summary>Starts booking for a freshly opened club; the stored cash must be what the last visit left.</summary>
    public void Attach(ConstantManager cash, bool carriesOver)
    {
        if (ReferenceEquals(watched, cash)) return;
        if (watched != null) watched.CashMoved -= Book;
        var stored = cash.getTotalCash();
        if (carriesOver && expected is int left && left != stored)
            throw new AutoplayFault($"the stored cash is {stored} on opening the club again, but the last visit left {left}");
        expected = stored;
        watched = cash;
        cash.CashMoved += Book;
    }

    public void Detach()
    {
        if (watched != null) watched.CashMoved -= Book;
        watched = null;
    }

    /// <summary>Fails when the stored cash is not the start plus every credit minus every charge.</summary>
    public void Check(int stored)
    {
        if (expected is int e && e != stored)
            throw new AutoplayFault($"the stored cash is {stored} but the credits and charges booked since the start add up to {e}");
    }

    private void Book(int amount)
    {
        if (amount >= 0)
        {
            Earned += amount;
            Credits++;
        }
        else
        {
            Spent -= amount;
            Charges++;
        }
        expected = (expected ?? 0) + amount;
    }
}
