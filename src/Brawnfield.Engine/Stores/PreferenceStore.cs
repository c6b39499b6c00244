namespace Brawnfield.Engine;

/// <summary>
/// Named 32-bit integers kept across runs. The store holds them in memory (no SQL per read) and writes every
/// change to the database at once; while the database cannot be written the values here are the truth, and the
/// database's next successful write puts them all on disk.
/// </summary>
public sealed class PreferenceStore
{
    private readonly GameDatabase db;
    private Dictionary<string, int> cache;

    public PreferenceStore(GameDatabase db)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        cache = db.ReadAllPrefs();
        db.UsePrefs(this);
        // An abandoned action's writes were rolled back in the file: take back what is really stored.
        db.RolledBack += () => cache = db.ReadAllPrefs();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return cache.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Sets and writes the value; setting the value a key already holds writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (cache.TryGetValue(key, out var old) && old == value) return;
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

    /// <summary>True when a value once stored under <paramref name="key"/> could not be read and was moved to quarantine.</summary>
    public bool WasQuarantined(string key) => db.IsQuarantined("prefs", key);

    /// <summary>Every change is already written; kept because the game flushes at its save points.</summary>
    public void Save() { }

    internal IEnumerable<KeyValuePair<string, int>> Snapshot() => cache;
}
