/*
 * Drives iterators as resumable routines. Start runs a body at once up to its first wait; after
 * that Step and StepEndOfFrame check the wait recorded on each routine and hand the ready ones to
 * Resume. Resume advances the innermost iterator, and SetWait turns what it yielded into a wait
 * kind with its deadline, condition or awaited routine. Ended routines stay listed until Compact,
 * which must run outside the stepping loops because removal shifts the indexes they use.
 */
using System.Collections;

namespace Brawnfield.Engine;

/// <summary>A running timed routine; <see cref="Stop"/> ends it from outside.</summary>
public sealed class Routine : IRoutineWait
{
    internal enum WaitKind { Frame, GameTime, RealTime, EndOfFrame, Condition, Routine }

    /// <summary>
    /// Innermost iterator last. Only that one is advanced; the one below it continues once it has
    /// ended.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// Deadline on the game clock or the real clock, depending on Kind; other kinds ignore it.
    /// </summary>
    internal double ResumeAt;
    internal int MinFrame;
    internal IRoutineWait? Condition;
    internal Routine? Awaited;

    internal Routine(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }

    bool IRoutineWait.KeepWaiting => IsRunning;
}

/// <summary>
/// Runs timed routines (C# iterators). Each frame, after the per-frame steps, every routine whose wait is over
/// resumes up to its next wait; end-of-frame waits resume after everything else.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Tolerance in seconds against rounding: a deadline of 1.0 counts as reached at 0.9999995
    /// instead of slipping a frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly Engine engine;
    private readonly List<Routine> routines = new();
    private bool inEndOfFramePhase;
    private bool needsCompaction;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>Routines that have not finished or been stopped.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// Runs the body up to its first wait before returning, so the routine handed back may already
    /// have ended. For a hidden or destroyed owner it comes back with IsRunning false, which
    /// releases a routine awaiting it at the next check.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine could not start: '{owner.GameObject.Name}' is hidden or destroyed.");
            return routine;
        }
        routine.IsRunning = true;
        routine.Stack.Add(body);
        // Listed before its first run, so a StopAll called from inside the body finds it.
        routines.Add(routine);
        Resume(routine);
        return routine;
    }

    /// <summary>
    /// Leaves entries in place, since a routine body may call this while a stepping loop is walking
    /// the list.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Owner == owner)
            {
                r.Stop();
                needsCompaction = true;
            }
        }
    }

    internal void Step()
    {
        var clock = engine.Time;
        var frame = clock.FrameCount;
        // Routines started during this pass are appended beyond this count; they have already run
        // to their first wait.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.Kind == Routine.WaitKind.EndOfFrame || frame < r.MinFrame) continue;
            var ready = r.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.GameTime => clock.TimeAsDouble + TimeEpsilon >= r.ResumeAt,
                Routine.WaitKind.RealTime => clock.RealTimeAsDouble + TimeEpsilon >= r.ResumeAt,
                Routine.WaitKind.Condition => !SafeKeepWaiting(r),
                Routine.WaitKind.Routine => r.Awaited == null || !r.Awaited.IsRunning,
                _ => true,
            };
            if (ready) Resume(r);
        }
    }

    internal void StepEndOfFrame()
    {
        inEndOfFramePhase = true;
        var frame = engine.Time.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame && frame >= r.MinFrame) Resume(r);
        }
        inEndOfFramePhase = false;
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>
    /// A condition that throws ends its routine; returning true then keeps Step from resuming it.
    /// </summary>
    private bool SafeKeepWaiting(Routine r)
    {
        try { return r.Condition!.KeepWaiting; }
        catch (Exception ex)
        {
            Fail(r, ex);
            return true;
        }
    }

    /// <summary>
    /// Nesting costs no frame: a yielded iterator is pushed and runs at once, and when it ends it
    /// is popped and its caller continues in the same call.
    /// </summary>
    private void Resume(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fail(r, ex);
                return;
            }
            if (!r.IsRunning) return; // stopped itself or its owner went away while running
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                continue;
            }
            if (SetWait(r, top.Current)) return;
        }
        if (r.IsRunning && r.Stack.Count == 0)
        {
            r.IsRunning = false;
            needsCompaction = true;
        }
    }

    /// <summary>Records what the routine waits for; false when the yielded value is a nested routine to run at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var clock = engine.Time;
        r.Condition = null;
        r.Awaited = null;
        // Except for end-of-frame waits, resuming takes at least one frame: WaitForSeconds of 0
        // yielded in frame 10 resumes in frame 11 at the earliest.
        r.MinFrame = clock.FrameCount + 1;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.ResumeAt = clock.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = clock.RealTimeAsDouble + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // Yielded in frame 10 before the end-of-frame pass, this resumes in frame 10;
                // yielded during that pass, in frame 11.
                r.MinFrame = inEndOfFramePhase ? clock.FrameCount + 1 : clock.FrameCount;
                return true;
            // A Routine is also an IRoutineWait, so this case has to come before the general one.
            case Routine other:
                r.Kind = Routine.WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IRoutineWait wait:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = wait;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                r.Kind = Routine.WaitKind.Frame;
                return true;
        }
    }

    /// <summary>
    /// Logs and ends just this routine, so the exception does not break off the stepping loop for
    /// the others.
    /// </summary>
    private void Fail(Routine r, Exception ex)
    {
        var owner = r.Owner;
        engine.Log.Error($"Routine of {owner?.GetType().Name} on '{owner?.GameObject.Name}' threw {ex.GetType().Name}: {ex.Message}");
        engine.Log.Exception(ex);
        r.Stop();
        needsCompaction = true;
    }
}
