using System.Diagnostics;

namespace Brawnfield.Bench;

/// <summary>One game hour of the full club at 60 steps a game second, headless: wall time and peak memory.</summary>
public static class HourRun
{
    public const int Frames = 60 * 60 * 60;

    public static void Run(int seed)
    {
        using var club = BenchClub.Full(seed);
        var start = club.Filled;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) club.Frame();
        watch.Stop();
        var end = Brawnfield.Desktop.FullClub.Count(club.Engine);
        Console.WriteLine($"hour seed={seed} wall_s={watch.Elapsed.TotalSeconds:0.000} peak_mb={BenchCommands.PeakMemoryMB():0.0} " +
                          $"gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} accepted={club.Driver.Accepted} busy={club.Driver.AcceptedBusy}");
        Console.WriteLine($"  at the start: {start}");
        Console.WriteLine($"  at the end:   {end}");
    }
}
