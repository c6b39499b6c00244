/*
 * Holds the counters and outcome of a run and formats them as a short text report. AutoplayRun
 * creates it, hands it to the bot, and fills in the frame count, cash totals, peaks and any fault
 * once play stops. Its values are therefore final only when Run has returned.
 */
using System.Globalization;
using System.Text;

namespace Brawnfield.Autoplay;

/// <summary>What one autoplay run did, and the first fault it met (null when it met none).</summary>
public sealed class AutoplaySummary
{
    public int Seed { get; set; }
    /// <summary>
    /// Game time actually reached, which is short of the requested hours after a fault.
    /// </summary>
    public double GameHours { get; set; }
    public double WallSeconds { get; set; }
    public long Frames { get; set; }
    public bool TutorialFinished { get; set; }
    public int Served { get; set; }
    public int Refused { get; set; }
    public int LostToPatience { get; set; }
    public long CashEarned { get; set; }
    public long CashSpent { get; set; }
    public int Level { get; set; }
    public int TrashCleaned { get; set; }
    /// <summary>
    /// Committed transactions that wrote to the "saves" store, not single writes.
    /// </summary>
    public int SavesMade { get; set; }
    public int MachinesBought { get; set; }
    public int Upgrades { get; set; }
    public int VendingMachinesBought { get; set; }
    public int Restocks { get; set; }
    public int Pauses { get; set; }
    public int TripsHome { get; set; }
    public int ClicksRefused { get; set; }
    public int PeakCustomers { get; set; }
    public int PeakComponents { get; set; }
    /// <summary>
    /// Null is the mark of a passed run, and ToString chooses its last line by it.
    /// </summary>
    public string? Fault { get; set; }
    /// <summary>What the bot was doing when the fault came.</summary>
    public string? FaultActivity { get; set; }

    public override string ToString()
    {
        var s = new StringBuilder();
        // Keeps the decimal point the same on every machine, so half an hour prints as 0.50 under
        // any culture.
        var c = CultureInfo.InvariantCulture;
        s.AppendLine(c, $"Autoplay seed {Seed}: {GameHours:0.00} game hours in {WallSeconds:0.0} s ({Frames} frames)");
        s.AppendLine(c, $"  tutorial finished: {(TutorialFinished ? "yes" : "no")}, level reached: {Level}");
        s.AppendLine(c, $"  customers served: {Served}, refused: {Refused}, lost to patience: {LostToPatience}");
        s.AppendLine(c, $"  cash earned: {CashEarned}, spent: {CashSpent}");
        s.AppendLine(c, $"  machines bought: {MachinesBought}, upgrades: {Upgrades}, vending machines: {VendingMachinesBought}, restocks: {Restocks}");
        s.AppendLine(c, $"  trash cleaned: {TrashCleaned}, saves made: {SavesMade}, pauses: {Pauses}, trips home: {TripsHome}");
        s.AppendLine(c, $"  clicks the game refused: {ClicksRefused}, most customers at once: {PeakCustomers}, most components: {PeakComponents}");
        // Appended without a line break, so the caller decides how the report ends. The activity
        // is shown only beside a fault, as it is set only with one.
        s.Append(Fault == null ? "  faults: none" : $"  FAULT: {Fault} (while {FaultActivity})");
        return s.ToString();
    }
}
