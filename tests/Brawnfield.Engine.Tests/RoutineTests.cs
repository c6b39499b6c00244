/*
 * Checks when routines and delayed calls run, and what ends them. A Host behaviour records its
 * progress in a journal and two counters, while the test drives time through TestEngine, by frames
 * with Step or by seconds with Advance. Each test gets its Host from NewHost, starts something on
 * it, moves time on and reads the records to see in which frame, or whether, the code resumed.
 */
using System.Collections;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Rises once per pass through Forever, including the pass made immediately by
        /// StartRoutine.
        /// </summary>
        public int Ticks;

        /// <summary>
        /// The wait is passed in as an object, so one routine serves for each kind of wait,
        /// including null for a single frame.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Journal.Add($"{label}:start");
            yield return wait;
            Journal.Add($"{label}:end@{Time.FrameCount}");
        }

        /// <summary>
        /// Has no end of its own, so when Ticks stops rising, something outside has stopped it.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Journal.Add("outer:start");
            // Yields the inner enumerator itself; the engine has to run it to its end before
            // resuming here.
            yield return Inner();
            Journal.Add("outer:end");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner:start");
            yield return new WaitForSeconds(0.5f);
            Journal.Add("inner:end");
        }

        public int Calls;
        /// <summary>
        /// Reached by name through Invoke, not called directly.
        /// </summary>
        public void Ping() => Calls++;
    }

    /// <summary>
    /// Loads an empty scene and steps once, so the host starts in a running engine. The object is
    /// created without passing an engine and relies on t being the current one.
    /// </summary>
    private static Host NewHost(TestEngine t)
    {
        t.Load(_ => { });
        t.Step();
        return new GameObject("Host").AddComponent<Host>();
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_resumes_after_it()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.StartRoutine(h.Waits(new WaitForSeconds(1f), "a"));
        Assert.Equal(new[] { "a:start" }, h.Journal);
        // Stops 0.05 s short of the wait; the next advance completes the full second.
        t.Advance(0.95f);
        Assert.Single(h.Journal);
        t.Advance(0.05f);
        Assert.Equal(2, h.Journal.Count);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        // Set before either routine starts, so the game-time wait gains nothing from the 5 s that
        // follow.
        t.Engine.Time.TimeScale = 0;
        h.StartRoutine(h.Waits(new WaitForSeconds(1f), "game"));
        h.StartRoutine(h.Waits(new WaitForSecondsRealtime(1f), "real"));
        t.Advance(5f);
        Assert.DoesNotContain(h.Journal, l => l.StartsWith("game:end"));
        Assert.Contains(h.Journal, l => l.StartsWith("real:end"));
        t.Engine.Time.TimeScale = 1;
        // One full second is needed, since none of the wait elapsed during the freeze.
        t.Advance(1f);
        Assert.Contains(h.Journal, l => l.StartsWith("game:end"));
    }

    [Fact]
    public void Hiding_or_destroying_the_owner_stops_its_routines()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.StartRoutine(h.Forever());
        t.Step(3);
        var ticks = h.Ticks;
        h.GameObject.SetActive(false);
        t.Step(3);
        Assert.Equal(ticks, h.Ticks);
        h.GameObject.SetActive(true);
        t.Step(3);
        Assert.Equal(ticks, h.Ticks); // a hidden object's routines are gone, not paused

        h.StartRoutine(h.Forever());
        GameObject.Destroy(h.GameObject);
        t.Step(3);
        // StartRoutine makes one pass straight away, and destroying the owner prevents the rest.
        Assert.Equal(ticks + 1, h.Ticks);
        // The routines are removed from the engine, not merely skipped.
        Assert.Equal(0, t.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Switching_a_behaviour_off_keeps_its_routines_running()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.StartRoutine(h.Forever());
        h.Enabled = false;
        t.Step(3);
        // One pass at the start plus one in each of three steps. Hiding the object would have
        // ended the routine; disabling the behaviour does not.
        Assert.Equal(4, h.Ticks);
    }

    [Fact]
    public void Handle_stops_a_routine_and_a_hidden_owner_cannot_start_one()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        var r = h.StartRoutine(h.Forever());
        h.StopRoutine(r);
        t.Step(3);
        // The single tick comes from the start itself, before the handle stopped the routine.
        Assert.Equal(1, h.Ticks);
        Assert.False(r.IsRunning);

        h.GameObject.SetActive(false);
        // A refused start still returns a handle, one that is not running, and leaves a warning in
        // the log.
        var refused = h.StartRoutine(h.Forever());
        Assert.False(refused.IsRunning);
        Assert.True(t.Engine.Log.Contains("Routine could not start", LogLevel.Warning));
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("endOfFrame")]
    [InlineData("until")]
    public void Short_waits_resume_in_the_expected_frame(string kind)
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        // The lambda below captures the variable, so setting it later changes what the wait sees.
        var flag = false;
        object wait = kind switch
        {
            "frame" => null!,
            "endOfFrame" => WaitForEndOfFrame.Instance,
            _ => new WaitUntil(() => flag),
        };
        var startFrame = t.Engine.Time.FrameCount;
        h.StartRoutine(h.Waits(wait, kind));
        t.Step();
        if (kind == "until")
        {
            // The condition was checked in the first step and was still false, so the routine
            // resumes one frame later than the other two kinds, at startFrame + 2.
            Assert.Single(h.Journal);
            flag = true;
            t.Step();
            Assert.Equal($"until:end@{startFrame + 2}", h.Journal[^1]);
        }
        else
        {
            Assert.Equal($"{kind}:end@{startFrame + 1}", h.Journal[^1]);
        }
    }

    [Fact]
    public void Nested_routine_runs_inside_its_parent()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.StartRoutine(h.Outer());
        // Starting the outer routine carries straight on into the inner one up to its first timed
        // wait, all within the same call.
        Assert.Equal(new[] { "outer:start", "inner:start" }, h.Journal);
        t.Advance(0.6f);
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:end", "outer:end" }, h.Journal);
    }

    [Fact]
    public void Delayed_call_fires_once_on_game_time_and_can_be_cancelled_by_name()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.Invoke(nameof(Host.Ping), 0.4f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        // Leaves the call 0.05 s short; the next 0.1 s takes it past 0.4, and the further second
        // shows that it does not repeat.
        t.Advance(0.35f);
        Assert.Equal(0, h.Calls);
        t.Advance(0.1f);
        Assert.Equal(1, h.Calls);
        t.Advance(1f);
        Assert.Equal(1, h.Calls);

        h.Invoke(nameof(Host.Ping), 0.2f);
        h.CancelInvoke(nameof(Host.Ping));
        t.Advance(1f);
        Assert.Equal(1, h.Calls);

        t.Engine.Time.TimeScale = 0;
        // With game time frozen, the delay never runs down.
        h.Invoke(nameof(Host.Ping), 0.2f);
        t.Advance(1f);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Delayed_calls_die_with_their_owner_and_unknown_names_are_reported()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        h.Invoke(nameof(Host.Ping), 0.2f);
        h.Invoke("NoSuchMethod", 0.2f);
        // Checked before time advances: a wrong name is reported by Invoke itself, not when the
        // call would be due.
        Assert.True(t.Engine.Log.Contains("has no method 'NoSuchMethod'", LogLevel.Error));
        GameObject.Destroy(h.GameObject);
        t.Advance(1f);
        Assert.Equal(0, h.Calls);
        // The owner's pending call is dropped from the queue, not just ignored when it falls due.
        Assert.Equal(0, t.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Repeating_call_keeps_its_rhythm()
    {
        using var t = new TestEngine();
        var h = NewHost(t);
        // The first number is the delay before the first call, the second the interval after it.
        // Stopping at 3.6 s leaves 0.1 s of room after the fourth call for rounding.
        h.InvokeRepeating(nameof(Host.Ping), 0.5f, 1f);
        t.Advance(3.6f);
        Assert.Equal(4, h.Calls); // at 0.5, 1.5, 2.5, 3.5
    }
}
