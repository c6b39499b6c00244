using System.Reflection;

namespace Brawnfield.Engine;

/// <summary>
/// Runs the creation, enable, start, per-frame, disable and destroy steps of every component of one engine.
/// Lists are walked by index and compacted after the frame, so objects may be created or destroyed from any step.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Component> all = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> suspendedRoots = new();
    private bool needsCompaction;
    private int suspendDepth;

    private static readonly Dictionary<Type, (bool update, bool late)> OverrideCache = new();
    private static readonly object OverrideLock = new();

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>True while a scene or a template is being assembled: steps wait until it is complete.</summary>
    public bool Suspended => suspendDepth > 0;

    public int ComponentCount => all.Count;

    internal void Register(Component c)
    {
        all.Add(c);
        if (c is Behaviour b)
        {
            var (update, late) = Overrides(b.GetType());
            if (update) updaters.Add(b);
            if (late) lateUpdaters.Add(b);
        }
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // Parts of a scene or template still being assembled wait for the whole to be complete.
        if (Suspended && !c.Awoken) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", () => c.Awake());
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.IsLive) return;
        c.IsLive = true;
        Guard(c, "OnEnable", () => c.OnEnable());
        if (!c.Started && !pendingStarts.Contains(c)) pendingStarts.Add(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            Guard(c, "OnDisable", () => c.OnDisable());
        }
        // Hiding an object ends its routines; switching a behaviour off does not.
        if (c is Behaviour b && !c.GameObject.ActiveInHierarchy) engine.Routines.StopAll(b);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsLive)
        {
            c.IsLive = false;
            Guard(c, "OnDisable", () => c.OnDisable());
        }
        if (c.Awoken) Guard(c, "OnDestroy", () => c.OnDestroy());
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            engine.Routines.StopAll(b);
            engine.DelayedCalls.Cancel(b, null);
        }
        needsCompaction = true;
    }

    internal void ObjectDestroyed(GameObject obj) => needsCompaction = true;

    /// <summary>Holds the creation steps of new components until <see cref="Resume"/>.</summary>
    internal void Suspend() => suspendDepth++;

    /// <summary>Ends an assembly; when the outermost one ends, every component of the given roots is created and enabled in order.</summary>
    internal void Resume(IReadOnlyList<GameObject> roots)
    {
        suspendedRoots.AddRange(roots);
        if (--suspendDepth > 0) return;
        var batch = suspendedRoots.ToArray();
        suspendedRoots.Clear();
        var order = new List<Component>();
        foreach (var root in batch) Collect(root, order);
        // Every creation step first, then every enable, as a freshly loaded scene expects.
        foreach (var c in order)
        {
            if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            c.Awoken = true;
            Guard(c, "Awake", () => c.Awake());
        }
        foreach (var c in order) Activate(c);
    }

    private static void Collect(GameObject obj, List<Component> into)
    {
        if (obj.IsDestroyed) return;
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) Collect(child.GameObject, into);
    }

    internal void RunStarts()
    {
        // Starts may create objects whose starts must also run before the frame.
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (var i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.Started || c.IsDestroyed || !c.IsLive) continue;
                c.Started = true;
                Guard(c, "Start", () => c.Start());
            }
            startBatch.Clear();
        }
    }

    internal void RunUpdates()
    {
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (!b.IsLive || !b.Started) continue;
            try { b.Update(); }
            catch (Exception ex) { Report(b, "Update", ex); }
        }
    }

    internal void RunLateUpdates()
    {
        var count = lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateUpdaters[i];
            if (!b.IsLive || !b.Started) continue;
            try { b.LateUpdate(); }
            catch (Exception ex) { Report(b, "LateUpdate", ex); }
        }
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        all.RemoveAll(c => c.IsDestroyed);
        updaters.RemoveAll(c => c.IsDestroyed);
        lateUpdaters.RemoveAll(c => c.IsDestroyed);
        pendingStarts.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>The first live component of class T on an object active in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in all)
        {
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
        {
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            list.Add(t);
        }
        return list;
    }

    /// <summary>Every live component; for systems that sweep the scene (drawing, checks).</summary>
    public IReadOnlyList<Component> AllComponents => all;

    private void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception ex) { Report(c, step, ex); }
    }

    internal void Report(Component c, string step, Exception ex)
    {
        engine.Log.Error($"{step} of {c.GetType().Name} on '{c.GameObject.Name}' threw {ex.GetType().Name}: {ex.Message}");
        engine.Log.Exception(ex);
    }

    private static (bool update, bool late) Overrides(Type type)
    {
        lock (OverrideLock)
        {
            if (OverrideCache.TryGetValue(type, out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var update = type.GetMethod(nameof(Behaviour.Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            var late = type.GetMethod(nameof(Behaviour.LateUpdate), flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            return OverrideCache[type] = (update, late);
        }
    }
}
