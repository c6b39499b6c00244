namespace Brawnfield.Engine;

/// <summary>
/// Named 32-bit integers kept across runs. Reads come from a cache loaded once at open (no SQL per read);
/// every change is committed to the database at once.
/// </summary>
public sealed class PreferenceStore
{
    private readonly GameDatabase db;
    private Dictionary<string, int> cache;

    public PreferenceStore(GameDatabase db)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        cache = db.ReadAllPrefs();
        // A rolled-back batch may have undone writes the cache already took.
        db.RolledBack += () => cache = db.ReadAllPrefs();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Sets and commits the value; setting the value a key already holds writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old == value) return;
        // The cache takes the value even if the write fails, so this run stays consistent; the failure is logged.
        cache[key] = value;
        db.WritePref(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.Remove(key)) db.DeletePref(key);
    }

    public void DeleteAll()
    {
        cache.Clear();
        db.DeleteAllPrefs();
    }

    /// <summary>Every change is already committed; kept because the game flushes at its save points.</summary>
    public void Save() { }
}
