/*
 * Checks animator states, clip events, transitions, the IK pass and UI panel animations by
 * stepping a headless engine in frames of 1/60 s. NewController builds a shared two-state
 * controller, and NewFigure puts an animator and a receiving behaviour on one object. The animator
 * calls methods on that behaviour by the names in the clip's events, and the receivers note those
 * calls for the tests to compare. Step counts are chosen to land just before or just after an
 * event's time, so changing a clip length or an event time means working them out again.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

/// <summary>
/// Lists of calls are compared whole, so an event raised twice or in the wrong order fails as well
/// as one that is missing.
/// </summary>
public class AnimationTests
{
    /// <summary>
    /// Writes each event it gets as text with its argument, so one list shows which method was
    /// called, with what and in which order. The event methods are private because animation events
    /// must reach those too.
    /// </summary>
    private class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs inside the event call, right after the call is noted, which lets a test change the
        /// animator while its events are still being raised.
        /// </summary>
        public Action<string>? After;

        private void Rep() => Note("Rep");
        private void Say(string? text) => Note($"Say:{text}");
        private void Weigh(float kg) => Note($"Weigh:{kg}");
        private void Count(int n) => Note($"Count:{n}");
        private void Whole(AnimationEvent e) => Note($"Whole:{e.FunctionName}@{e.Time}:{e.StringParameter}");
        // Overloaded: the event itself wins over the bare call.
        private void Both() => Note("Both()");
        private void Both(AnimationEvent e) => Note("Both(event)");

        protected void Note(string call)
        {
            Calls.Add(call);
            After?.Invoke(call);
        }
    }

    /// <summary>
    /// Declares nothing of its own. A type's reflection data leaves out the private methods of its
    /// base class, so this catches a lookup that stops at the object's own type.
    /// </summary>
    private sealed class DerivedReceiver : Receiver { }

    /// <summary>
    /// Has only Rep, so the Say and Count events find no receiver on a figure that carries just
    /// this.
    /// </summary>
    private sealed class SecondReceiver : Behaviour
    {
        public int Reps;
        public void Rep() => Reps++;
    }

    /// <summary>
    /// Only adds numbers and builds no text, so that the allocation test measures the engine and
    /// not the receiver.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Reps, Total;
        private void Rep() => Reps++;
        private void Count(int n) => Total += n;
    }

    /// <summary>
    /// Sets its goals anew in each IK call. The look-at weight of 2 is out of range on purpose and
    /// must read back as 1.
    /// </summary>
    private sealed class IKUser : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Starts at -1 so that a reading of 0 proves the layer was passed in.
        /// </summary>
        public int LastLayer = -1;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            LastLayer = layerIndex;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(1, 2, 3));
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotation(AvatarIKGoal.LeftFoot, MathX.FromEuler(0, 90, 0));
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0.5f);
            a.SetLookAtPosition(new Vector3(0, 1.7f, -2));
            a.SetLookAtWeight(2f);
        }
    }

    /// <summary>
    /// Runs one frame after the empty scene has loaded, so the tests add their figures to an engine
    /// that is already running.
    /// </summary>
    private static TestEngine NewEngine()
    {
        var t = new TestEngine();
        t.Load(_ => { });
        t.Step();
        return t;
    }

    /// <summary>A looping one-second "Lift" state (events at 0 and 0.5) and a non-looping two-second "Rest".</summary>
    private static AnimatorController NewController()
    {
        // Its events are added out of time order, 0.5 before 0, so the tests also show that they
        // are raised by time and not in the order added.
        var lift = new AnimationClip("Lift", 1f, loop: true);
        lift.Events.Add(new AnimationEvent(0.5f, "Rep"));
        lift.Events.Add(new AnimationEvent(0f, "Say", "start"));
        var rest = new AnimationClip("Rest", 2f, loop: false);
        rest.Events.Add(new AnimationEvent(1f, "Count", intParameter: 7));
        var c = new AnimatorController("Gym");
        // The first state added becomes the default, so figures start in "Lift". Only "Rest" has
        // the IK pass on.
        c.AddState("Lift", lift);
        c.AddState("Rest", rest, ikPass: true);
        return c;
    }

    /// <summary>
    /// Returns both parts, since tests steer the animator and read the receiver. The default state
    /// is current as soon as the controller is set, before any frame.
    /// </summary>
    private static (Animator animator, T receiver) NewFigure<T>(AnimatorController controller) where T : Behaviour, new()
    {
        var obj = new GameObject("Figure");
        var r = obj.AddComponent<T>();
        var a = obj.AddComponent<Animator>();
        a.Controller = controller;
        return (a, r);
    }

    /// <summary>
    /// The event at 0 comes with the first frame. After 29 frames (0.483 s) Rep is still due, and
    /// after 31 (0.517 s) it has been raised. Both behaviours on the object get it.
    /// </summary>
    [Fact]
    public void Events_fire_at_their_time_once_per_pass_and_start_events_when_the_state_starts()
    {
        using var t = NewEngine();
        var (a, r) = NewFigure<Receiver>(NewController());
        var second = a.GameObject.AddComponent<SecondReceiver>();
        Assert.Equal("Lift", a.CurrentStateName);

        t.Step();
        Assert.Equal(new[] { "Say:start" }, r.Calls);
        t.Step(28);
        Assert.Single(r.Calls);
        t.Step(2);
        Assert.Equal(new[] { "Say:start", "Rep" }, r.Calls);
        Assert.Equal(1, second.Reps);

        t.Step(150);
        // 3 s in: start events at 0, 1, 2, 3 and reps at 0.5, 1.5, 2.5 in time order.
        Assert.Equal(new[] { "Say:start", "Rep", "Say:start", "Rep", "Say:start", "Rep", "Say:start" }, r.Calls);
        Assert.Equal(3, second.Reps);
        Assert.InRange(a.NormalizedTime, 0f, 0.02f);
        // 1 + 28 + 2 + 150 frames make 181, or 3.017 s. StateTime keeps growing over the loops,
        // while NormalizedTime wraps to about 0.017.
        Assert.Equal(181f / 60f, a.StateTime, 3);
    }

    /// <summary>
    /// Play comes before the first frame, so "Lift" never raises its start event. 3 s into a 2 s
    /// clip gives a normalized time of 1.5, with no wrap or clamp at the end.
    /// </summary>
    [Fact]
    public void A_non_looping_clip_raises_its_events_once_and_reads_past_1_after_its_end()
    {
        using var t = NewEngine();
        var (a, r) = NewFigure<Receiver>(NewController());
        a.Play("Rest");
        t.Advance(3f);
        Assert.Equal(new[] { "Count:7" }, r.Calls);
        Assert.True(a.IsPlaying("Rest"));
        Assert.Equal(1.5f, a.NormalizedTime, 2);
    }

    /// <summary>
    /// The method's parameter type picks which value of the event is passed: text, float, int or
    /// the whole event. A method without parameters is simply called.
    /// </summary>
    [Theory]
    [InlineData("Rep", null, 0f, 0, "Rep")]
    [InlineData("Say", "hello", 0f, 0, "Say:hello")]
    [InlineData("Weigh", null, 42.5f, 0, "Weigh:42.5")]
    [InlineData("Count", null, 0f, 12, "Count:12")]
    [InlineData("Whole", "x", 0f, 0, "Whole:Whole@0.25:x")]
    [InlineData("Both", null, 0f, 0, "Both(event)")]
    public void Events_call_private_methods_with_the_parameter_they_take_also_when_inherited(string function, string? text, float f, int i, string expected)
    {
        using var t = NewEngine();
        var clip = new AnimationClip("Pose", 1f, loop: false);
        clip.Events.Add(new AnimationEvent(0.25f, function, text, f, i));
        var c = new AnimatorController("C");
        c.AddState("Pose", clip);
        var (_, r) = NewFigure<DerivedReceiver>(c);
        t.Advance(0.5f);
        Assert.Equal(new[] { expected }, r.Calls);
    }

    /// <summary>
    /// The figure is stopped at 10 frames, about 0.17 s. After 3 s of standing still, another 0.5 s
    /// takes it to about 0.67 s, past Rep alone; resuming must not repeat the start event.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disabled_animator_or_one_on_a_hidden_object_neither_advances_nor_raises_events(bool hideObject)
    {
        using var t = NewEngine();
        var (a, r) = NewFigure<Receiver>(NewController());
        t.Step(10);
        r.Calls.Clear();
        var time = a.StateTime;
        if (hideObject) a.GameObject.SetActive(false); else a.Enabled = false;
        t.Advance(3f);
        Assert.Empty(r.Calls);
        Assert.Equal(time, a.StateTime);

        if (hideObject) a.GameObject.SetActive(true); else a.Enabled = true;
        t.Advance(0.5f);
        Assert.Equal(new[] { "Rep" }, r.Calls);
    }

    /// <summary>
    /// Without a time, Play on the current state does nothing to its position, but on another state
    /// it starts at 0. An explicit 0 restarts the state and makes its start event due again.
    /// </summary>
    [Fact]
    public void Play_restarts_with_time_0_and_keeps_the_time_of_the_playing_state_by_default()
    {
        using var t = NewEngine();
        var (a, r) = NewFigure<Receiver>(NewController());
        t.Advance(0.4f);
        a.Play("Lift");
        Assert.Equal(0.4f, a.NormalizedTime, 2);

        a.Play("Lift", 0, 0f);
        Assert.Equal(0f, a.NormalizedTime);
        r.Calls.Clear();
        t.Step();
        Assert.Equal(new[] { "Say:start" }, r.Calls);

        a.Play("Rest", -1, 0.5f);
        // The time given to Play is normalized: 0.5 of the 2 s clip is 1 s.
        Assert.Equal(1f, a.StateTime);
        a.Play("Lift");
        Assert.Equal(0f, a.StateTime);
    }

    /// <summary>
    /// Asking twice for the missing state logs one warning, and the playing state goes on
    /// untouched. A NaN time is a caller's mistake and throws instead.
    /// </summary>
    [Fact]
    public void Playing_an_unknown_state_warns_once_and_changes_nothing()
    {
        using var t = NewEngine();
        var (a, _) = NewFigure<Receiver>(NewController());
        t.Advance(0.3f);
        a.Play("Squat");
        a.Play("Squat", 0, 0f);
        Assert.Equal("Lift", a.CurrentStateName);
        Assert.Equal(0.3f, a.NormalizedTime, 2);
        Assert.Single(t.Engine.Log.Messages(LogLevel.Warning), m => m.Contains("Squat"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Play("Lift", 0, float.NaN));
    }

    /// <summary>
    /// Two figures share the controller and each reaches the Say event several times in 4 s, yet
    /// only one warning appears in all. Rep has a receiver and adds none, and both animators keep
    /// running.
    /// </summary>
    [Fact]
    public void An_event_without_a_receiver_warns_once_per_state_and_function()
    {
        using var t = NewEngine();
        var (a, _) = NewFigure<SecondReceiver>(NewController());
        var other = NewFigure<SecondReceiver>(a.Controller!).animator;
        t.Advance(4f);
        var warnings = t.Engine.Log.Messages(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains("'Say'", warnings[0]);
        Assert.Contains("'Lift'", warnings[0]);
        Assert.True(other.StateTime > 3.9f);
    }

    [Fact]
    public void An_event_that_changes_the_state_ends_the_old_states_events_for_the_frame()
    {
        using var t = NewEngine();
        var clip = new AnimationClip("Swing", 1f, loop: false);
        clip.Events.Add(new AnimationEvent(0.1f, "Rep"));
        clip.Events.Add(new AnimationEvent(0.2f, "Count", intParameter: 1));
        var c = new AnimatorController("C");
        c.AddState("Swing", clip);
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var (a, r) = NewFigure<Receiver>(c);
        // Rep switches the state in the middle of the frame that also covers the Count event.
        r.After = call => { if (call == "Rep") a.Play("Idle"); };
        t.Step();
        a.Speed = 0.5f;
        // 1 s at half speed is 0.5 s of clip, which spans the events at 0.1 and 0.2 in a single
        // frame. Count belongs to the state that was left, so it must be dropped.
        t.Engine.Step(1f);
        Assert.Equal(new[] { "Rep" }, r.Calls);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// A bool stays set after its transition, while a trigger is cleared by the transition it
    /// causes. A trigger that is still waiting reads as true through GetBool.
    /// </summary>
    [Fact]
    public void Transitions_follow_bools_and_use_up_triggers()
    {
        using var t = NewEngine();
        var c = NewController();
        c.AddTransition("Lift", "Rest", "Tired");
        c.AddTransition(AnimatorController.AnyState, "Lift", "Go");
        var (a, _) = NewFigure<SecondReceiver>(c);
        t.Step();
        a.SetBool("Tired", true);
        t.Step();
        Assert.Equal("Rest", a.CurrentStateName);

        // Switched off first, or "Lift" would lead straight back to "Rest" once the trigger has
        // been used.
        a.SetBool("Tired", false);
        a.SetTrigger("Go");
        Assert.True(a.GetBool("Go"));
        t.Step();
        Assert.Equal("Lift", a.CurrentStateName);
        Assert.False(a.GetBool("Go"));

        a.SetFloat("Speed", 2.5f);
        a.SetInteger("Reps", 3);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.Equal(3, a.GetInteger("Reps"));
        // A parameter that was never set reads as 0 and doesn't throw.
        Assert.Equal(0, a.GetInteger("Missing"));
    }

    /// <summary>
    /// "Lift" has no IK pass, so three frames give no calls; "Rest" turns it on and gives one call
    /// a frame. A disabled behaviour gets none, nor does anyone once IKPass is switched off by
    /// hand.
    /// </summary>
    [Fact]
    public void The_IK_pass_calls_OnAnimatorIK_every_frame_while_on_and_the_goals_read_back()
    {
        using var t = NewEngine();
        var (a, ik) = NewFigure<IKUser>(NewController());
        t.Step(3);
        Assert.Equal(0, ik.Calls);

        a.Play("Rest");
        Assert.True(a.IKPass);
        t.Step(5);
        Assert.Equal(5, ik.Calls);
        Assert.Equal(0, ik.LastLayer);
        Assert.Equal(new Vector3(1, 2, 3), a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(MathX.FromEuler(0, 90, 0), a.GetIKRotation(AvatarIKGoal.LeftFoot));
        Assert.Equal(0.5f, a.GetIKRotationWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(new Vector3(0, 1.7f, -2), a.GetLookAtPosition());
        Assert.Equal(1f, a.GetLookAtWeight());
        // A goal that was never set has weight 0.
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftHand));

        ik.Enabled = false;
        t.Step(2);
        Assert.Equal(5, ik.Calls);
        ik.Enabled = true;
        a.IKPass = false;
        t.Step(2);
        Assert.Equal(5, ik.Calls);
    }

    /// <summary>
    /// The time scale is 0 throughout, so progress must come from real time. 15 frames are 0.25 s:
    /// enough to finish the 0.2 s intro and to bring the 0.5 s outro halfway.
    /// </summary>
    [Fact]
    public void A_UI_outro_reports_its_end_once_on_real_time_even_when_the_game_is_paused()
    {
        using var t = NewEngine();
        var panel = new GameObject("Panel").AddComponent<UIAnimation>();
        panel.IntroDuration = 0.2f;
        panel.OutroDuration = 0.5f;
        var callbacks = 0;
        var finished = 0;
        panel.Finished += () => finished++;
        t.Engine.Time.TimeScale = 0;

        panel.PlayIntro();
        t.Step(15);
        Assert.Equal(UIAnimationPhase.Intro, panel.Phase);
        Assert.Equal(1f, panel.Visibility);
        Assert.False(panel.IsPlaying);

        panel.PlayOutro(() => callbacks++);
        t.Step(15);
        Assert.True(panel.IsPlaying);
        Assert.Equal(0.5f, panel.Progress, 2);
        Assert.InRange(panel.Visibility, 0.01f, 0.99f);
        t.Step(15);
        Assert.False(panel.IsPlaying);
        Assert.Equal(0f, panel.Visibility);
        // A further second checks that the end isn't reported again. Finished was subscribed
        // before the intro, so a count of 1 also shows that the intro's end doesn't raise it.
        t.Step(60);
        Assert.Equal(1, callbacks);
        Assert.Equal(1, finished);
        Assert.Equal(0, finished - callbacks);
    }

    /// <summary>
    /// A hidden panel can't play its outro, but code waiting for the callback must still get it. It
    /// comes inside PlayOutro if the panel is already hidden, and otherwise inside the SetActive
    /// call that hides it, with no frame needed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outro_of_a_hidden_panel_ends_at_once(bool hiddenBefore)
    {
        using var t = NewEngine();
        var panel = new GameObject("Panel").AddComponent<UIAnimation>();
        var callbacks = 0;
        if (hiddenBefore) panel.GameObject.SetActive(false);
        panel.PlayOutro(() => callbacks++);
        if (!hiddenBefore)
        {
            t.Step(3);
            Assert.Equal(0, callbacks);
            panel.GameObject.SetActive(false);
        }
        Assert.Equal(1, callbacks);
        Assert.Equal(1f, panel.Progress);
        t.Step(30);
        Assert.Equal(1, callbacks);
    }

    /// <summary>
    /// Garbage made in every frame would cause collection pauses during play, so events,
    /// transitions, IK and a running panel are all active while the allocation is measured.
    /// </summary>
    [Fact]
    public void Stepping_a_hundred_animators_with_events_and_IK_allocates_nothing()
    {
        using var t = NewEngine();
        var clip = new AnimationClip("Fast", 0.1f, loop: true);
        clip.Events.Add(new AnimationEvent(0f, "Rep"));
        clip.Events.Add(new AnimationEvent(0.05f, "Count", intParameter: 1));
        var c = new AnimatorController("Busy");
        c.AddState("Fast", clip, speed: 1.5f, ikPass: true);
        // This parameter is never set, so the transition is tested in each frame but never taken.
        c.AddTransition("Fast", "Fast", "Never");
        var figures = new List<Counter>();
        for (var i = 0; i < 100; i++)
        {
            var (_, r) = NewFigure<Counter>(c);
            r.GameObject.AddComponent<IKUser>();
            figures.Add(r);
        }
        var panel = new GameObject("Panel").AddComponent<UIAnimation>();
        // Long enough for the outro to be still playing throughout the measurement.
        panel.OutroDuration = 1000f;
        panel.PlayOutro();
        // Warms up first, so that one-time work such as finding the event methods isn't counted.
        t.Step(10);
        var repsBefore = figures[0].Reps;

        var animation = t.Engine.Animation;
        // Counts only this thread's allocations. The loop calls the animation system directly,
        // which keeps the rest of the frame out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            animation.Step();
            animation.RunIKPass();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Proves that the loop did real work: 60 frames at speed 1.5 are 1.5 s, about 15 passes of
        // the 0.1 s clip, so 10 leaves room.
        Assert.True(figures[0].Reps - repsBefore >= 10);
        Assert.True(figures[99].Total > 0);
    }

    /// <summary>
    /// Bad data is refused when it is built and not while it plays: a duplicate state name, a
    /// transition to an unknown state, a negative length or a NaN event time.
    /// </summary>
    [Fact]
    public void Controller_and_clip_data_refuse_bad_values()
    {
        var c = new AnimatorController("C");
        var clip = new AnimationClip("A", 1f, loop: false);
        c.AddState("A", clip);
        Assert.Throws<ArgumentException>(() => c.AddState("A", clip));
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "Missing", "p"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("B", -1f, loop: false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationEvent(float.NaN, "F"));
        Assert.Equal("A", c.DefaultState!.Name);
    }
}
