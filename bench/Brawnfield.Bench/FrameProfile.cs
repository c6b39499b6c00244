/*
 * Fills the club, warms it up, then runs a hand-unrolled copy of the engine's frame so that each
 * phase can be timed on its own. Run owns the ticks array and passes it to Step, which adds every
 * phase's stopwatch ticks into the slot with that phase's number. Run then divides the sums by the
 * frame count and prints them beside the whole-frame time and allocations.
 */
using System.Diagnostics;
using GameEngine = Brawnfield.Engine.Engine;

namespace Brawnfield.Bench;

/// <summary>
/// Where one frame of the full club goes: the engine's phases in the order of its Step, each timed with a
/// stopwatch, plus the bytes allocated per frame. Mirrors Engine.Step; the figure to trust is BenchmarkDotNet's.
/// </summary>
public static class FrameProfile
{
    /// <summary>
    /// The position here is the number passed to Mark in Step, 0 to 18, so a phase added or moved
    /// must change in both places or times print under the wrong name.
    /// </summary>
    private static readonly string[] Phases =
    {
        "dispatcher", "clock", "ads+analytics", "background loads", "starts", "widget input", "Update", "routines",
        "delayed calls", "tweens", "physics", "navigation", "LateUpdate", "animation", "IK pass", "audio",
        "end-of-frame routines", "input end", "scene loads + compaction",
    };

    public static void Run(int seed, int frames = 20000)
    {
        using var club = BenchClub.Full(seed);
        Console.WriteLine($"full club after {club.Engine.Time.TimeAsDouble:0} game s: {club.Filled}");
        var ticks = new long[Phases.Length];
        var e = club.Engine;
        // These frames run before the counters are read, so first-use costs stay out of the
        // averages.
        for (var i = 0; i < 600; i++) club.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Counted in the total but in no phase, so the phase times add up to less than the
            // printed frame time.
            club.Driver.BeforeStep(e);
            Step(e, BenchClub.Step, ticks);
        }
        total.Stop();
        var perFrameBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
        Console.WriteLine($"{frames} frames: {total.Elapsed.TotalMicroseconds / frames:0.0} us a frame, {perFrameBytes:0} bytes a frame, {GC.CollectionCount(0) - gcs} gen0 collections");
        Console.WriteLine($"now: {Brawnfield.Desktop.FullClub.Count(e)}");
        // Ticks to microseconds a frame: 20,000,000 ticks at a frequency of 1,000,000,000 over
        // 20,000 frames print as 1.00.
        for (var p = 0; p < Phases.Length; p++)
            Console.WriteLine($"  {Phases[p],-24} {ticks[p] * 1e6 / Stopwatch.Frequency / frames,8:0.00} us");
    }

    private static void Step(GameEngine e, float dt, long[] ticks)
    {
        var t = Stopwatch.GetTimestamp();
        // Charges all time since the previous Mark to this phase, then restarts from the same
        // reading so no time falls between phases. It is called directly, never as a delegate, so
        // capturing t allocates nothing that would spoil the byte count.
        void Mark(int phase)
        {
            var now = Stopwatch.GetTimestamp();
            ticks[phase] += now - t;
            t = now;
        }
        e.MakeCurrent();
        e.InFrame = true;
        e.Dispatcher.RunPending(); Mark(0);
        e.Time.Advance(dt); Mark(1);
        e.Ads.Step(); e.Analytics.Step(); Mark(2);
        e.Scenes.StepBackgroundLoads(); Mark(3);
        e.Lifecycle.RunStarts(); Mark(4);
        e.UI.ProcessInput(); Mark(5);
        e.Lifecycle.RunUpdates(); Mark(6);
        e.Routines.Step(); Mark(7);
        e.DelayedCalls.Step(); Mark(8);
        e.Tweens.Step(); Mark(9);
        e.Physics.Step(); Mark(10);
        e.Navigation.Step(); Mark(11);
        e.Lifecycle.RunLateUpdates(); Mark(12);
        e.Animation.Step(); Mark(13);
        e.Animation.RunIKPass(); Mark(14);
        e.Audio.Step(); Mark(15);
        e.Routines.StepEndOfFrame(); Mark(16);
        e.Input.EndFrame(); Mark(17);
        e.InFrame = false;
        // Runs after InFrame is cleared, and shares one mark with the three compactions below.
        e.Scenes.FinishFrameLoads();
        e.Lifecycle.Compact();
        e.Routines.Compact();
        e.DelayedCalls.Compact(); Mark(18);
    }
}
