/*
 * Measures whether going back and forth between menu and club leaks memory. Each trip loads both
 * scenes, lets the club run briefly and reads the managed heap; only the first and last readings
 * are compared.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

/// <summary>The heap is the whole process's: these run alone, with no other test allocating beside them.</summary>
[CollectionDefinition(nameof(MemoryTests), DisableParallelization = true)]
public class MemoryTestsRunAlone;

[Collection(nameof(MemoryTests))]
public class MemoryTests
{
    private const int Trips = 30;
    /// <summary>
    /// 4 MiB spread over the 29 trips after the first allows about 141 KB a trip.
    /// </summary>
    private const long Bound = 4L * 1024 * 1024;

    [Fact]
    public void Thirty_trips_home_and_back_leave_the_heap_where_the_first_trip_left_it()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt(ClubKeys.GamePlayStartedKey, 1);
        long first = 0, last = 0;
        for (var trip = 1; trip <= Trips; trip++)
        {
            g.LoadMenu();
            g.Step(2);
            g.LoadClub();
            g.Advance(0.6f);
            var heap = Heap();
            // The first trip is the baseline, so what is loaded once and kept does not count as
            // growth.
            if (trip == 1) first = heap;
            last = heap;
        }
        Assert.True(last - first < Bound, $"the heap grew by {(last - first) / 1024} KB over {Trips - 1} trips");
    }

    private static long Heap()
    {
        GC.Collect();
        // Finalizers can release further objects, which only a second collection can reclaim.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
