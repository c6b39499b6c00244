/*
 * Runs behaviour methods by name once their game time has come. Schedule turns the name into a
 * delegate through a cached reflection lookup and queues it; the engine's frame then calls Step,
 * which runs due entries in the order they were queued. Entries that end are only marked inactive,
 * so positions hold while Step walks the list, and Compact drops them after the frame.
 */
using System.Reflection;

namespace Brawnfield.Engine;

/// <summary>
/// Calls of a behaviour's method by name after a delay in game seconds, optionally repeating; cancelled by name.
/// </summary>
public sealed class DelayedCallScheduler
{
    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double DueAt;
        public float Repeat;
        public bool Active = true;
    }

    /// <summary>
    /// Shared by all engines, hence the lock; a null value remembers that a type has no usable
    /// method.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    private static readonly object CacheLock = new();
    private readonly Engine engine;
    private readonly List<DelayedCall> calls = new();
    private bool needsCompaction;

    internal DelayedCallScheduler(Engine engine) => this.engine = engine;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var c in calls) if (c.Active) n++;
            return n;
        }
    }

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        var method = Resolve(owner.GetType(), methodName);
        if (method == null)
        {
            engine.Log.Error($"Delayed call: {owner.GetType().Name} has no method '{methodName}' without parameters.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        calls.Add(new DelayedCall
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            DueAt = engine.Time.TimeAsDouble + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var c in calls)
        {
            if (!c.Active || c.Owner != owner || (methodName != null && c.Name != methodName)) continue;
            c.Active = false;
            needsCompaction = true;
        }
    }

    internal bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var c in calls)
            if (c.Active && c.Owner == owner && c.Name == methodName) return true;
        return false;
    }

    internal void Step()
    {
        // The small margin lets a call run in its intended frame when summed frame times fall just
        // short of DueAt.
        var now = engine.Time.TimeAsDouble + 1e-6;
        // Fixed before the loop, so a call queued by a running method waits for the next Step,
        // even with zero delay.
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.Active || now < c.DueAt) continue;
            if (c.Owner.IsDestroyed)
            {
                c.Active = false;
                needsCompaction = true;
                continue;
            }
            // Updated before the call, so the method can cancel or requeue itself. Adding to DueAt
            // keeps the rhythm: due at 1.0 with repeat 0.5, a frame at 2.1 runs it once and sets
            // 1.5, and later frames catch up one call each.
            if (c.Repeat > 0) c.DueAt += c.Repeat;
            else
            {
                c.Active = false;
                needsCompaction = true;
            }
            try { c.Call(); }
            catch (Exception ex)
            {
                engine.Log.Error($"Delayed call {c.Owner.GetType().Name}.{c.Name} threw {ex.GetType().Name}: {ex.Message}");
                engine.Log.Exception(ex);
            }
        }
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        calls.RemoveAll(c => !c.Active);
    }

    /// <summary>
    /// Walks up from the runtime type because reflection on a derived type leaves out private
    /// methods of its bases. The nearest match decides: if it returns a value, the result is null.
    /// </summary>
    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (CacheLock)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (found != null && found.ReturnType != typeof(void)) found = null;
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
