/*
 * Guards two promises of the frame loop: a steady frame allocates no memory, and closing the
 * engine still runs OnDisable on its objects. Ticker gives the first test update work and a
 * waiting routine, and Watcher records names for the second.
 */
using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all the routines, and far longer than the test runs, so none of them wakes
        /// while memory is measured.
        /// </summary>
        private static readonly WaitForSeconds LongWait = new(1000f);
        public int Frames;
        public float Sum;

        protected internal override void Update()
        {
            Frames++;
            Sum += Time.DeltaTime;
        }

        protected internal override void LateUpdate() => Sum -= Time.DeltaTime * 0.5f;

        public IEnumerator Waiting()
        {
            yield return LongWait;
        }
    }

    [Fact]
    public void Steady_frame_with_a_thousand_behaviours_and_two_hundred_waiting_routines_allocates_nothing()
    {
        using var t = new TestEngine();
        var tickers = new List<Ticker>();
        t.Load(_ =>
        {
            for (var i = 0; i < 1000; i++) tickers.Add(new GameObject($"T{i}").AddComponent<Ticker>());
        });
        t.Step();
        for (var i = 0; i < 200; i++) tickers[i].StartRoutine(tickers[i].Waiting());
        // Warm-up frames keep first-use allocations out of the measurement.
        t.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.Equal(0.0, perFrame);
        // 1 + 30 + 600 frames, so no update was skipped or run twice.
        Assert.Equal(631, tickers[999].Frames);
        Assert.Equal(200, t.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Closing_the_engine_runs_the_last_steps_of_every_object()
    {
        // Not in a using, because Dispose is the step under test.
        var t = new TestEngine();
        Ticker? survivor = null;
        var disabled = new List<string>();
        t.Load(_ =>
        {
            new GameObject("InScene").AddComponent<Watcher>().Seen = disabled;
            var s = new GameObject("Survivor");
            s.AddComponent<Watcher>().Seen = disabled;
            survivor = s.AddComponent<Ticker>();
        });
        // Takes this object out of the scene's lifetime, so closing must reach it separately; it
        // comes after the scene's own objects.
        GameObject.DontDestroyOnLoad(survivor!.GameObject);
        t.Dispose();
        Assert.Equal(new[] { "InScene", "Survivor" }, disabled);
        Assert.False(survivor.Exists());
    }

    private sealed class Watcher : Behaviour
    {
        public List<string>? Seen;
        protected internal override void OnDisable() => Seen?.Add(GameObject.Name);
    }
}
