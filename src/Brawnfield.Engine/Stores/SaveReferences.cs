namespace Brawnfield.Engine;

/// <summary>
/// Stable ids for the objects a saved record may point to (scene objects, components, pictures, materials,
/// sounds). The scene builder registers each such object as it builds the scene; the save store writes the id
/// and resolves it back to the registered object on load.
/// </summary>
public sealed class SaveReferences
{
    private readonly Dictionary<string, object> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> byObject = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> warnedObjects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warnedIds = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private string passKey = "";

    public SaveReferences(EngineLog log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    public int Count => byId.Count;

    /// <summary>
    /// Gives <paramref name="target"/> the id <paramref name="id"/>. An id registered again takes the new object
    /// (the club scene registers its objects anew each time it is built); an object has one id, its latest.
    /// </summary>
    public void Register(string id, object target)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(target);
        if (byId.TryGetValue(id, out var old))
        {
            if (ReferenceEquals(old, target)) return;
            if (IsAlive(old))
                log.Warning($"Save reference id '{id}' moved from {Describe(old)} to {Describe(target)} while the first still exists.");
            byObject.Remove(old);
        }
        if (byObject.TryGetValue(target, out var oldId)) byId.Remove(oldId);
        byId[id] = target;
        byObject[target] = id;
    }

    public bool Unregister(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!byId.Remove(id, out var target)) return false;
        byObject.Remove(target);
        return true;
    }

    public void Clear()
    {
        byId.Clear();
        byObject.Clear();
    }

    /// <summary>The id of a registered, live object; null otherwise.</summary>
    public string? IdOf(object? target)
    {
        if (target == null || !byObject.TryGetValue(target, out var id)) return null;
        if (IsAlive(target)) return id;
        Forget(id, target);
        return null;
    }

    /// <summary>The live object registered under <paramref name="id"/>; null if none (destroyed objects read as none).</summary>
    public object? Resolve(string? id)
    {
        if (id == null || !byId.TryGetValue(id, out var target)) return null;
        if (IsAlive(target)) return target;
        Forget(id, target);
        return null;
    }

    // One save or load is a pass: each missing object or id is warned about once per pass, not per occurrence.
    internal void BeginPass(string key)
    {
        passKey = key;
        warnedObjects.Clear();
        warnedIds.Clear();
    }

    internal string? IdForWrite(object target)
    {
        var id = IdOf(target);
        // A destroyed object is simply gone: null is its true value and no cause for a warning.
        if (id == null && IsAlive(target) && warnedObjects.Add(target))
            log.Warning($"Save '{passKey}': {Describe(target)} has no save reference id; written as null.");
        return id;
    }

    internal object? ResolveForRead(string id, Type expected)
    {
        var target = Resolve(id);
        if (target == null)
        {
            if (warnedIds.Add(id)) log.Warning($"Save '{passKey}': reference '{id}' names no object; loaded as null.");
            return null;
        }
        if (!expected.IsInstanceOfType(target))
        {
            if (warnedIds.Add(id))
                log.Warning($"Save '{passKey}': reference '{id}' is a {target.GetType().Name}, not a {expected.Name}; loaded as null.");
            return null;
        }
        return target;
    }

    private void Forget(string id, object target)
    {
        byId.Remove(id);
        byObject.Remove(target);
    }

    private static bool IsAlive(object target) => target switch
    {
        GameObject g => g.Exists(),
        Component c => c.Exists(),
        Transform t => t.Exists(),
        _ => true,
    };

    private static string Describe(object target) => target switch
    {
        GameObject g => $"object '{g.Name}'",
        Component c => c.ToString(),
        Transform t => $"transform of '{t.GameObject.Name}'",
        _ => $"{target.GetType().Name} '{target}'",
    };
}
