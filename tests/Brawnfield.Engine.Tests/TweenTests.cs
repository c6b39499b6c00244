/*
 * Checks the tween runner and the easing curves by stepping whole engine frames and reading back
 * what the tweens wrote. Each engine test takes a fresh engine from NewEngine, starts tweens
 * through a transform or the runner, steps a counted number of frames and then asserts on values,
 * callbacks and IsActive. The counts rest on 60 frames to the second: a one-second tween is half
 * way after 30 frames and done on the 60th. Frames are counted exactly, so an additional step
 * before an assertion changes the expected value. The easing theories call Easing.Evaluate
 * directly and need no engine.
 */
using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Loads an empty scene and uses up one frame, so the frames a test counts all come after the
    /// load.
    /// </summary>
    private static TestEngine NewEngine()
    {
        var t = new TestEngine();
        t.Load(_ => { });
        t.Step();
        return t;
    }

    /// <summary>Starts a one-second tween from its first Update.</summary>
    private sealed class Starter : Behaviour
    {
        public Tween? Started;
        /// <summary>
        /// The null-coalescing assignment starts the tween in the first Update only; later frames
        /// find Started set and leave it running.
        /// </summary>
        protected internal override void Update() => Started ??= Engine.Tweens.Value(0f, 1f, 1f, _ => { });
    }

    /// <summary>
    /// The constructor is given no engine, so tests call this only after NewEngine.
    /// </summary>
    private static Transform NewObject(string name = "Box") => new GameObject(name).Transform;

    // In floats, -5 + (-1.9 - -5) * 1 is not -1.9: a naive lerp would miss the target.
    private static readonly Vector3 Start = new(-5f, 0.2f, 0.7f);
    private static readonly Vector3 Target = new(-1.9f, -1.7f, 2.9f);

    [Theory]
    [InlineData("Move")]
    [InlineData("MoveLocal")]
    [InlineData("Scale")]
    [InlineData("Value")]
    [InlineData("ValueVector")]
    public void Ends_exactly_on_the_target_and_completes_once_after_the_final_update_in_the_frame_the_duration_is_reached(string kind)
    {
        using var t = NewEngine();
        var box = NewObject();
        box.LocalPosition = Start;
        box.LocalScale = Start;
        var journal = new List<string>();
        Vector3 last = default;
        // One row per kind of tween. The two Value kinds have no transform to write to, so their
        // callbacks store into last instead.
        var tw = kind switch
        {
            "Move" => box.Move(Target, 1f),
            "MoveLocal" => box.MoveLocal(Target, 1f),
            "Scale" => box.Scale(Target, 1f),
            "Value" => t.Engine.Tweens.Value(Start.X, Target.X, 1f, v => last = new Vector3(v, 0, 0)),
            _ => t.Engine.Tweens.Value(Start, Target, 1f, v => last = v),
        };
        // Reads back whatever the chosen tween drives. The scalar kind travels in X with Y and Z
        // at zero, so one vector comparison serves all five kinds.
        Vector3 Read() => kind switch
        {
            "Move" => box.Position,
            "MoveLocal" => box.LocalPosition,
            "Scale" => box.LocalScale,
            _ => last,
        };
        // Both callbacks write to one journal, which makes their order visible. The update entry
        // holds the value read at that moment, so it also shows that the value was applied before
        // the callback ran.
        tw.OnUpdate(() => journal.Add($"update {Read()}")).OnComplete(() => journal.Add("complete"));

        // One second is 60 frames: after 59 the tween must still be running, and the next step
        // must finish it, neither a frame early nor late.
        t.Step(59);
        Assert.DoesNotContain("complete", journal);
        Assert.True(tw.IsActive);
        t.Step();
        var expected = kind == "Value" ? new Vector3(Target.X, 0, 0) : Target;
        Assert.Equal(expected, Read());
        // The last update already shows the exact target, and the completion follows it.
        Assert.Equal(new[] { $"update {expected}", "complete" }, journal.TakeLast(2));
        Assert.False(tw.IsActive);
        Assert.Equal(1f, tw.Progress);

        // Half a second past the end, a repeated completion or a tween left in the runner would
        // show up.
        t.Step(30);
        Assert.Single(journal, "complete");
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// The first tween exists before the 60 frames and advances in all of them. The Starter's tween
    /// is created inside the first of those frames, so it has advanced only 59 times and needs the
    /// 61st to finish.
    /// </summary>
    [Fact]
    public void A_tween_started_during_a_frame_advances_from_the_next_one_like_one_started_between_frames()
    {
        using var t = NewEngine();
        var between = t.Engine.Tweens.Value(0f, 1f, 1f, _ => { });
        var starter = new GameObject("Starter").AddComponent<Starter>();
        t.Step(60);
        Assert.False(between.IsActive);
        Assert.True(starter.Started!.IsActive);
        t.Step();
        Assert.False(starter.Started.IsActive);
    }

    [Fact]
    public void Rotations_reach_their_targets()
    {
        using var t = NewEngine();
        var world = NewObject("World");
        var local = NewObject("Local");
        var around = NewObject("Around");
        around.Position = new Vector3(2, 0, 0);
        world.Rotate(new Vector3(0, 90, 0), 0.5f);
        local.RotateLocal(new Vector3(30, 200, 0), 0.5f);
        // 450° is a full turn plus 90°, so the final orientation equals a plain 90° turn. The
        // object spins on its own position, which must not drift from (2, 0, 0).
        around.RotateAround(Vector3.UnitY, 450f, 0.5f);
        t.Step(30);

        // Compared by angle and not by component, since a quaternion and its negation are the same
        // rotation.
        Assert.True(MathX.QuaternionAngle(world.Rotation, MathX.FromEuler(0, 90, 0)) < 0.01f);
        Assert.True(MathX.QuaternionAngle(local.LocalRotation, MathX.FromEuler(30, 200, 0)) < 0.01f);
        Assert.True(MathX.QuaternionAngle(around.Rotation, MathX.FromEuler(0, 90, 0)) < 0.01f);
        Assert.Equal(new Vector3(2, 0, 0), around.Position);
    }

    [Fact]
    public void Rotate_around_turns_the_whole_angle_not_the_shortest_way()
    {
        using var t = NewEngine();
        var box = NewObject();
        // Start and end orientation are equal here, so blending between the two would not move at
        // all. The angle itself is tweened: 360° × 0.5 = 180° after 30 of 60 linear frames.
        box.RotateAround(Vector3.UnitY, 360f, 1f).SetEase(Ease.Linear);
        t.Step(30);
        Assert.True(MathX.QuaternionAngle(box.Rotation, MathX.FromEuler(0, 180, 0)) < 0.01f);
    }

    [Fact]
    public void Local_euler_rotation_goes_the_short_way_round_each_axis()
    {
        using var t = NewEngine();
        var box = NewObject();
        box.LocalEulerAngles = new Vector3(0, 350, 0);
        // The short way is 20° upwards through 360°, so 30 of 60 linear frames turn it by 10°.
        box.RotateLocal(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        t.Step(30);
        // Half way from 350° to 10° is 0°, not 180°.
        Assert.True(MathX.QuaternionAngle(box.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// The ends are compared exactly, and times outside 0 to 1 are held to them: -0.5 gives 0 and
    /// 1.5 gives 1. The middle has only loose bounds, because some curves leave the 0 to 1 range on
    /// the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        var mid = Easing.Evaluate(ease, 0.5f);
        Assert.True(float.IsFinite(mid) && mid > -0.5f && mid < 1.5f, $"{ease}(0.5) = {mid}");
    }

    /// <summary>
    /// Expected values are worked out by hand. InOutCubic at 0.75, for example, is 1 - (2 - 2 ×
    /// 0.75)³ / 2 = 1 - 0.0625 = 0.9375. OutBounce at 1 / 2.75 is where the curve first touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Sampled where the curves leave the 0 to 1 range: the two Out eases rise above 1, and InBack
    /// dips below 0 before it sets off.
    /// </summary>
    [Fact]
    public void Back_and_elastic_overshoot_the_target_before_settling()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.15f) > 1f);
    }

    [Fact]
    public void Tween_eases_out_quad_unless_told_otherwise()
    {
        using var t = NewEngine();
        var value = 0f;
        var tw = t.Engine.Tweens.Value(0f, 1f, 1f, v => value = v);
        Assert.Equal(Ease.OutQuad, tw.Ease);
        t.Step(30);
        // Half way through, out-quad gives 1 - (1 - 0.5)² = 0.75, where a linear default would
        // give 0.5.
        Assert.Equal(0.75f, value, 3);
    }

    [Fact]
    public void A_completion_can_start_the_next_link_and_kill_other_tweens_while_the_runner_steps()
    {
        using var t = NewEngine();
        var runner = t.Engine.Tweens;
        var box = NewObject("Box");
        var other = NewObject("Other");
        var journal = new List<string>();
        var otherTween = other.Move(new Vector3(0, 0, 100), 10f).OnComplete(() => journal.Add("other complete"));
        // Stepped after the first link, so its kill lands in the same frame.
        var bystander = runner.Value(0f, 1f, 10f, _ => { }).OnComplete(() => journal.Add("bystander complete"));

        // This runs inside the runner's own step. It kills one tween by target and one by handle,
        // then starts another on the same box, so the runner has to cope with its set of tweens
        // changing while it steps.
        box.Move(new Vector3(1, 0, 0), 0.5f).OnComplete(() =>
        {
            journal.Add("first complete");
            runner.Kill(other);
            bystander.Kill();
            box.Move(new Vector3(1, 2, 0), 0.5f).OnComplete(() => journal.Add("second complete"));
        });

        // Half a second is 30 frames, which ends the first link. The second link makes no progress
        // in that frame, so the box stands exactly on the first target.
        t.Step(30);
        Assert.Equal(new[] { "first complete" }, journal);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Assert.False(otherTween.IsActive);
        var otherStopped = other.Position;

        t.Step(30);
        Assert.Equal(new[] { "first complete", "second complete" }, journal);
        Assert.Equal(new Vector3(1, 2, 0), box.Position);
        Assert.Equal(otherStopped, other.Position);
        // Another ten seconds outlasts both killed tweens, so a completion that still came late
        // would be counted.
        t.Step(600);
        Assert.Equal(2, journal.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        using var t = NewEngine();
        var box = NewObject();
        var completions = 0;
        var tw = box.Move(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        t.Step(30);
        var midway = box.Position;
        // Killed twice on purpose: the second call finds a dead tween and must do nothing, or the
        // completion would count two. With complete set the box jumps to the target; without it
        // the box stays where frame 30 left it.
        tw.Kill(complete);
        tw.Kill(complete);
        t.Step(60);

        Assert.False(tw.IsActive);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? new Vector3(10, 0, 0) : midway, box.Position);
    }

    [Fact]
    public void Killing_a_target_with_completion_lets_the_chain_it_starts_live_on()
    {
        using var t = NewEngine();
        var box = NewObject();
        box.Move(new Vector3(1, 0, 0), 1f).OnComplete(() => box.Move(new Vector3(1, 5, 0), 0.5f));
        // No frame has run yet, so the jump to the target and the completion both happen inside
        // this call. The completion starts a new move on the same box; the result of 1 and the
        // check below show that the kill does not sweep it up.
        Assert.Equal(1, box.KillTweens(complete: true));
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
        Assert.True(t.Engine.Tweens.IsTweening(box));
        t.Step(30);
        Assert.Equal(new Vector3(1, 5, 0), box.Position);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        using var t = NewEngine();
        float game = 0, real = 0;
        var gameTween = t.Engine.Tweens.Value(0f, 1f, 1f, v => game = v);
        var realTween = t.Engine.Tweens.Value(0f, 1f, 1f, v => real = v).SetRealTime();
        t.Engine.Time.TimeScale = 0;
        // 90 frames are 1.5 seconds of real time, enough for the one-second real-time tween, while
        // game time does not advance. After the scale returns to 1 the game tween needs no more
        // than its own 60 frames.
        t.Step(90);

        Assert.Equal(0f, game);
        Assert.True(gameTween.IsActive);
        Assert.Equal(1f, real);
        Assert.False(realTween.IsActive);

        t.Engine.Time.TimeScale = 1;
        t.Step(60);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        using var t = NewEngine();
        var box = NewObject();
        // The delay takes 30 frames, and the box is moved to 6 half way through it. The tween then
        // runs from 6, not 0: after 30 more frames it is at 6 + (10 - 6) × 0.5 = 8. Progress
        // leaves the delay out and reads 0.5.
        var tw = box.MoveLocal(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.Step(15);
        box.LocalPosition = new Vector3(6, 0, 0);
        t.Step(15);
        Assert.Equal(6f, box.LocalPosition.X, 3);
        t.Step(30);
        Assert.Equal(8f, box.LocalPosition.X, 3);
        Assert.Equal(0.5f, tw.Progress, 3);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        using var t = NewEngine();
        var box = NewObject();
        var calls = 0;
        // A completion adds 100 and an update adds 1, so a failed count tells which of the two
        // ran.
        var tw = box.Move(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        t.Step(10);
        GameObject.Destroy(box.GameObject);
        var before = calls;
        t.Step(120);

        Assert.Equal(before, calls);
        Assert.False(tw.IsActive);
        // An empty error log shows that the runner drops the tween quietly, without failing on the
        // destroyed object.
        Assert.Empty(t.Engine.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Kill_by_target_finds_value_tweens_given_that_target_and_leaves_others()
    {
        using var t = NewEngine();
        var owner = new object();
        // A value tween writes to no object, so SetTarget gives it one to be found by. Kill
        // returns the number of tweens it matched.
        var mine = t.Engine.Tweens.Value(0f, 1f, 1f, _ => { }).SetTarget(owner);
        var theirs = t.Engine.Tweens.Value(0f, 1f, 1f, _ => { });
        Assert.True(t.Engine.Tweens.IsTweening(owner));
        Assert.Equal(1, t.Engine.Tweens.Kill(owner));
        Assert.False(mine.IsActive);
        Assert.True(theirs.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, 1f, true)]
    [InlineData(LoopType.Restart, 2, 1f, true)]
    [InlineData(LoopType.Restart, -1, 0.5f, false)]
    [InlineData(LoopType.Yoyo, -1, 0.5f, false)]
    public void Loops_play_their_passes_and_land_on_the_end_of_the_last(LoopType type, int loops, float expectedEnd, bool completes)
    {
        using var t = NewEngine();
        var value = -1f;
        var completions = 0;
        t.Engine.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // Finite loops run 60 frames per pass. Endless ones run four passes and a half, 270
        // frames, where a linear pass reads 0.5 in either direction. A yoyo ends at 0 after two
        // passes and at 1 after three; a restart always ends at 1.
        t.Step(60 * (loops < 0 ? 4 : loops) + (loops < 0 ? 30 : 0));
        Assert.Equal(expectedEnd, value, 3);
        Assert.Equal(completes ? 1 : 0, completions);
    }

    [Fact]
    public void Yoyo_comes_back_along_the_same_path()
    {
        using var t = NewEngine();
        var value = 0f;
        t.Engine.Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // One pass out and half a pass back: from 10 down to 5.
        t.Step(90);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_carries_on()
    {
        using var t = NewEngine();
        var completed = false;
        // The callback throws on every update, yet the tween must still reach its end and
        // complete.
        t.Engine.Tweens.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("boom")).OnComplete(() => completed = true);
        t.Step(30);
        Assert.True(completed);
        Assert.True(t.Engine.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        using var t = NewEngine();
        var runner = t.Engine.Tweens;
        var box = NewObject();
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Move(box, Vector3.One, -1f));
        // NaN is tested apart from -1 because it fails every comparison, so a plain check for less
        // than zero would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Move(box, Vector3.One, float.NaN));
        Assert.Throws<ArgumentNullException>(() => runner.Move(null!, Vector3.One, 1f));
        // A zero axis has no direction to turn about.
        Assert.Throws<ArgumentException>(() => runner.RotateAround(box, Vector3.Zero, 90f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Value(0f, 1f, 1f, _ => { }).SetDelay(-1f));
        // -1 asks for endless loops, which makes -2 the first value to refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Value(0f, 1f, 1f, _ => { }).SetLoops(-2));
        GameObject.Destroy(box.GameObject);
        // The transform reference is still not null after Destroy, so this is an ArgumentException
        // for a dead target and not an ArgumentNullException.
        Assert.Throws<ArgumentException>(() => runner.Scale(box, Vector3.One, 1f));
    }

    [Fact]
    public void Zero_duration_lands_on_the_target_in_the_next_frame()
    {
        using var t = NewEngine();
        var box = NewObject();
        var done = 0;
        // Endless passes of zero length would never get out of the frame, so this combination
        // lands once and completes once.
        box.Scale(new Vector3(2, 2, 2), 0f).SetLoops(-1).OnComplete(() => done++);
        t.Step();
        Assert.Equal(new Vector3(2, 2, 2), box.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Stepping_two_hundred_tweens_allocates_nothing()
    {
        using var t = NewEngine();
        var runner = t.Engine.Tweens;
        var sum = 0f;
        Action<float> sink = v => sum += v;
        Action tick = () => sum += 1;
        // The delegates are created once, before measuring, and shared by the tweens. The set
        // mixes value, move, rotate and scale tweens with both loop types, real time and several
        // eases: 100 + 25 × 3 + 25 = 200.
        for (var i = 0; i < 100; i++) runner.Value(0f, 1f, 0.5f, sink).SetLoops(-1, LoopType.Yoyo).OnUpdate(tick);
        var parent = NewObject("Parent");
        for (var i = 0; i < 25; i++)
        {
            var child = new GameObject($"Child{i}", parent).Transform;
            runner.Move(child, new Vector3(i, 1, 0), 0.7f).SetLoops(-1);
            runner.RotateLocal(child, new Vector3(0, 90, 0), 0.3f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            runner.Scale(child, Vector3.One * 2, 0.4f).SetLoops(-1).SetEase(Ease.OutElastic);
        }
        for (var i = 0; i < 25; i++) runner.RotateAround(NewObject($"Spinner{i}"), Vector3.UnitY, 90f, 1f).SetLoops(-1).SetEase(Ease.OutBounce);
        // Warm-up frames, so that costs paid only when tweens first run fall outside the measured
        // part.
        t.Step(5);
        Assert.Equal(200, runner.ActiveCount);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the runner directly, which keeps allocations by the rest of a frame out of the
        // count. The counter covers only this thread.
        for (var i = 0; i < 120; i++) runner.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
