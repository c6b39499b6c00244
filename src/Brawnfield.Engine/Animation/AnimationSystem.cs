/*
 * Moves registered animators and UI panels forward and delivers clip events to game code. Step
 * takes each live animator through Advance, which follows a transition, moves the clip time and
 * hands the span just crossed to RaiseEvents; Dispatch then calls the matching method on the
 * object's behaviours through a delegate found by reflection and cached. RunIKPass is a separate
 * walk that calls OnAnimatorIK. Animators register and unregister as they are enabled and
 * disabled, which game callbacks can cause in mid-loop, so each walk sits between BeginWalk and
 * EndWalk.
 */
using System.Reflection;

namespace Brawnfield.Engine;

/// <summary>
/// Advances every enabled animator on an active object, raises the events of the clips it plays, runs the IK
/// pass, and steps the panels' intro and outro animations.
/// </summary>
public sealed class AnimationSystem
{
    // A huge frame on a short looping clip raises only the events of its most recent passes.
    private const int MaxPassesPerStep = 64;

    private readonly Engine engine;
    private readonly ComponentList<Animator> animators = new();
    private readonly ComponentList<UIAnimation> panels = new();
    /// <summary>
    /// Keyed by the behaviour's runtime type and the method name. A null value records that the
    /// type has no such method, so a failed search is not repeated either.
    /// </summary>
    private readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> receivers = new();
    /// <summary>
    /// State and function name pairs already reported, so a looping clip does not log the same
    /// warning on each pass.
    /// </summary>
    private readonly HashSet<(AnimatorState, string)> warnedMissing = new();

    internal AnimationSystem(Engine engine) => this.engine = engine;

    public int AnimatorCount => animators.Count;

    internal void Register(Animator a) => animators.Add(a);
    internal void Unregister(Animator a) => animators.Remove(a);
    internal void Register(UIAnimation u) => panels.Add(u);
    internal void Unregister(UIAnimation u) => panels.Remove(u);

    internal void Step()
    {
        var dt = engine.Time.DeltaTime;
        animators.BeginWalk();
        try
        {
            var count = animators.Count;
            for (var i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsLive) continue;
                Advance(a, dt);
            }
        }
        finally { animators.EndWalk(); }

        // Panels advance by the unscaled time, and only after the animators, so they step after
        // this frame's events have been raised.
        var real = engine.Time.UnscaledDeltaTime;
        panels.BeginWalk();
        try
        {
            var count = panels.Count;
            for (var i = 0; i < count; i++)
            {
                var p = panels[i];
                if (p != null && p.IsLive) p.Step(real);
            }
        }
        finally { panels.EndWalk(); }
    }

    internal void RunIKPass()
    {
        animators.BeginWalk();
        try
        {
            var count = animators.Count;
            for (var i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsLive || !a.IKPass) continue;
                var components = a.GameObject.Components;
                // The count is read again on each turn because a callback may change the object's
                // components.
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is not Behaviour b || !b.IsLive) continue;
                    try { b.OnAnimatorIK(0); }
                    catch (Exception ex) { engine.Lifecycle.Report(b, nameof(Behaviour.OnAnimatorIK), ex); }
                }
            }
        }
        finally { animators.EndWalk(); }
    }

    private void Advance(Animator a, float dt)
    {
        // Transitions come first, so a state entered here already plays for this frame's dt.
        // FollowTransitions takes no more than one transition per call.
        a.FollowTransitions();
        var state = a.State;
        if (state == null) return;
        var t0 = a.Time;
        // Computed in double and never wrapped by loops; RaiseEvents needs the running total to
        // tell one pass from the next.
        var t1 = t0 + (double)dt * a.Speed * state.Speed;
        var inclusive = a.EnterPending;
        // The flag and the time are stored before events are raised. A receiver that calls Play
        // sets both again through Enter, and storing them afterwards would overwrite the new
        // state's start.
        a.EnterPending = false;
        a.Time = t1;
        if (state.Clip.Events.Count > 0) RaiseEvents(a, state, t0, t1, inclusive);
    }

    /// <summary>Raises, in time order, each event whose moment lies in (t0, t1] — or [t0, t1] as the state starts — once per loop pass.</summary>
    private void RaiseEvents(Animator a, AnimatorState state, double t0, double t1, bool inclusive)
    {
        var clip = state.Clip;
        var events = clip.Events;
        var length = (double)clip.Length;
        // A clip that does not loop, or has zero length, has the single pass 0, so its events are
        // compared with the unwrapped time directly.
        long first = 0, last = 0;
        if (clip.Loop && length > 0)
        {
            // With length 1, t0 = 0.9 and t1 = 2.1, passes 0 to 2 are checked. An event at 0.5
            // falls at 0.5 (before t0, skipped), 1.5 (raised) and 2.5 (after t1, ends the loop).
            first = (long)Math.Floor(t0 / length);
            last = (long)Math.Floor(t1 / length);
            if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        }
        var version = a.StateVersion;
        for (var pass = first; pass <= last; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // Leaving the loop here and at t1 relies on the event list being in time order. An
                // event placed beyond the clip's end is not raised.
                if (e.Time > length) break;
                var at = offset + e.Time;
                if (at > t1) break;
                // An event exactly at t0 was raised by the step that ended there, unless the state
                // has just started. The inclusive case also lets an event at 0 fire when dt or
                // speed is 0.
                if (at < t0 || (at == t0 && !inclusive)) continue;
                Dispatch(a, state, e);
                // The receiver changed the state or hid the object: the rest of this pass no longer plays.
                if (a.StateVersion != version || !a.IsLive) return;
            }
        }
    }

    /// <summary>Calls the event's method on every behaviour of the animator's object, like sending a message.</summary>
    private void Dispatch(Animator a, AnimatorState state, AnimationEvent e)
    {
        var components = a.GameObject.Components;
        var received = false;
        for (var c = 0; c < components.Count; c++)
        {
            // Only destroyed behaviours are skipped; unlike the IK pass, this does not ask for
            // IsLive.
            if (components[c] is not Behaviour b || b.IsDestroyed) continue;
            var receiver = Receiver(b.GetType(), e.FunctionName);
            if (receiver == null) continue;
            // Set before the call, so a receiver that throws still counts as found and no
            // missing-receiver warning follows.
            received = true;
            try { receiver(b, e); }
            catch (Exception ex)
            {
                engine.Log.Error($"Animation event {e.FunctionName} of {b.GetType().Name} on '{b.Name}' threw {ex.GetType().Name}: {ex.Message}");
                engine.Log.Exception(ex);
            }
        }
        if (!received && warnedMissing.Add((state, e.FunctionName)))
            engine.Log.Warning($"Animation event '{e.FunctionName}' of state '{state.Name}' on '{a.Name}' has no receiver.");
    }

    private Action<Behaviour, AnimationEvent>? Receiver(Type type, string name)
    {
        if (receivers.TryGetValue((type, name), out var found)) return found;
        found = BindReceiver(type, name);
        receivers[(type, name)] = found;
        return found;
    }

    /// <summary>
    /// The order is the preference: BindReceiver compares these values and the lowest wins.
    /// </summary>
    private enum ParameterKind { Event, String, Float, Int, None }

    /// <summary>
    /// The most derived method of that name returning nothing, taking an AnimationEvent, a string, a float, an
    /// int or nothing (preferred in that order when overloaded), bound once to a delegate.
    /// </summary>
    private static Action<Behaviour, AnimationEvent>? BindReceiver(Type type, string name)
    {
        // DeclaredOnly looks at one class at a time, which also finds private methods of base
        // classes; a search on the derived type alone would leave those out.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The search stops below Behaviour and at the first class with a usable method. A derived
        // method taking an int therefore wins over a base method taking an AnimationEvent.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? best = null;
            var bestKind = ParameterKind.None;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                ParameterKind kind;
                if (ps.Length == 0) kind = ParameterKind.None;
                else if (ps.Length != 1) continue;
                else if (ps[0].ParameterType == typeof(AnimationEvent)) kind = ParameterKind.Event;
                else if (ps[0].ParameterType == typeof(string)) kind = ParameterKind.String;
                else if (ps[0].ParameterType == typeof(float)) kind = ParameterKind.Float;
                else if (ps[0].ParameterType == typeof(int)) kind = ParameterKind.Int;
                else continue;
                if (best == null || kind < bestKind) { best = m; bestKind = kind; }
            }
            if (best != null)
            {
                // Bind is closed over the runtime type that keys the cache, not the class
                // declaring the method, so the casts to T in its delegates hold for each behaviour
                // looked up under that key.
                var bind = typeof(AnimationSystem).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
                return (Action<Behaviour, AnimationEvent>)bind.Invoke(null, new object[] { best, bestKind })!;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes an open instance delegate, whose first argument is the target, so one delegate serves
    /// all behaviours of type T. The wrapper picks the event field that fits the method's
    /// parameter.
    /// </summary>
    private static Action<Behaviour, AnimationEvent> Bind<T>(MethodInfo m, ParameterKind kind) where T : Behaviour
    {
        switch (kind)
        {
            case ParameterKind.Event: { var d = m.CreateDelegate<Action<T, AnimationEvent>>(); return (b, e) => d((T)b, e); }
            case ParameterKind.String: { var d = m.CreateDelegate<Action<T, string?>>(); return (b, e) => d((T)b, e.StringParameter); }
            case ParameterKind.Float: { var d = m.CreateDelegate<Action<T, float>>(); return (b, e) => d((T)b, e.FloatParameter); }
            case ParameterKind.Int: { var d = m.CreateDelegate<Action<T, int>>(); return (b, e) => d((T)b, e.IntParameter); }
            default: { var d = m.CreateDelegate<Action<T>>(); return (b, _) => d((T)b); }
        }
    }
}
