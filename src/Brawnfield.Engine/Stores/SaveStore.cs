using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnfield.Engine;

/// <summary>
/// Lists of records stored as JSON under string keys. Records are written with their public fields and
/// properties; scene objects, pictures and materials inside them are written as ids from <see cref="References"/>
/// and come back as the same objects.
/// </summary>
public sealed class SaveStore
{
    private readonly GameDatabase db;
    private readonly EngineLog log;
    private readonly JsonSerializerOptions json;
    private HashSet<string> keys;

    public SaveStore(GameDatabase db, Engine engine)
    {
        this.db = db ?? throw new ArgumentNullException(nameof(db));
        ArgumentNullException.ThrowIfNull(engine);
        log = engine.Log;
        References = new SaveReferences(log);
        json = new JsonSerializerOptions
        {
            IncludeFields = true,
            // A NaN in a record must not cost the whole save.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Converters = { new SaveReferenceConverterFactory(References) },
        };
        keys = new HashSet<string>(db.ReadSaveKeys(), StringComparer.Ordinal);
        db.RolledBack += () => keys = new HashSet<string>(db.ReadSaveKeys(), StringComparer.Ordinal);
    }

    public SaveReferences References { get; }

    /// <summary>True once any save has been written (and not deleted).</summary>
    public bool FileExists() => keys.Count > 0;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return keys.Contains(key);
    }

    /// <summary>Writes the records under <paramref name="key"/> in one commit; a list that cannot be written keeps the previous save.</summary>
    public void Save<T>(string key, List<T> records)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(records);
        string text;
        try
        {
            References.BeginPass(key);
            text = JsonSerializer.Serialize(records, json);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            log.Error($"Save '{key}' could not be written ({ex.GetType().Name}: {ex.Message}); the previous save is kept.");
            return;
        }
        if (db.WriteSave(key, text)) keys.Add(key);
    }

    /// <summary>The records under <paramref name="key"/>; null when there are none or they cannot be read (logged).</summary>
    public List<T>? Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!keys.Contains(key)) return null;
        var text = db.ReadSave(key);
        if (text == null)
        {
            log.Error($"Save '{key}' holds no text to read.");
            return null;
        }
        try
        {
            References.BeginPass(key);
            var records = JsonSerializer.Deserialize<List<T>>(text, json);
            if (records == null) log.Error($"Save '{key}' holds no list of {typeof(T).Name}.");
            return records;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            log.Error($"Save '{key}' could not be read as a list of {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    public void DeleteAll()
    {
        keys.Clear();
        db.DeleteAllSaves();
    }
}
