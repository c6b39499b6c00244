using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnfield.Engine;

/// <summary>
/// Lists of records stored as JSON under string keys. Records are written with their public fields and
/// properties; scene objects, pictures and materials inside them are written as ids from <see cref="References"/>
/// and come back as the same objects. The texts are held in memory, so a load reads no SQL and a save of an
/// unchanged list writes nothing.
/// </summary>
public sealed class SaveStore
{
    private readonly GameDatabase db;
    private readonly EngineLog log;
    private readonly JsonSerializerOptions json;
    private Dictionary<string, string> texts;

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
        texts = db.ReadAllSaves();
        db.UseSaves(this);
        db.RolledBack += () => texts = db.ReadAllSaves();
    }

    public SaveReferences References { get; }

    /// <summary>True once any save has been written (and not deleted).</summary>
    public bool FileExists() => texts.Count > 0;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return texts.ContainsKey(key);
    }

    /// <summary>The stored text under <paramref name="key"/>, as it is (null when there is none).</summary>
    public string? Text(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return texts.GetValueOrDefault(key);
    }

    /// <summary>Writes the records under <paramref name="key"/>; a list that cannot be written keeps the previous save.</summary>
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
        if (texts.TryGetValue(key, out var old) && old == text) return;
        texts[key] = text;
        db.WriteSave(key, text);
    }

    /// <summary>The records under <paramref name="key"/>; null when there are none or they cannot be read (logged).</summary>
    public List<T>? Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!texts.TryGetValue(key, out var text)) return null;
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

    /// <summary>
    /// The records under <paramref name="key"/> one by one, so one that cannot be read costs only itself: an
    /// entry is null where its record could not be read, and <see cref="RecordList{T}.Problems"/> says why. Null
    /// when nothing is stored under the key. Logs nothing: the caller decides what the damage means.
    /// </summary>
    public RecordList<T>? LoadRecords<T>(string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!texts.TryGetValue(key, out var text)) return null;
        var result = new RecordList<T>(text);
        References.BeginPass(key);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            result.Problems.Add($"the text is not readable ({ex.Message})");
            return result;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                result.Problems.Add($"it holds a {document.RootElement.ValueKind} instead of a list");
                return result;
            }
            var i = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                T? record = null;
                try
                {
                    record = element.Deserialize<T>(json);
                    if (record == null) result.Problems.Add($"record {i} is empty");
                }
                catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
                {
                    result.Problems.Add($"record {i} cannot be read ({ex.Message})");
                }
                result.Records.Add(record);
                i++;
            }
        }
        return result;
    }

    public void DeleteAll()
    {
        texts.Clear();
        db.DeleteAllSaves();
    }

    internal IEnumerable<KeyValuePair<string, string>> Snapshot() => texts;
}

/// <summary>A saved list read record by record: null entries could not be read; the text is kept for the record.</summary>
public sealed class RecordList<T>(string text) where T : class
{
    public string Text { get; } = text;
    public List<T?> Records { get; } = new();
    public List<string> Problems { get; } = new();
    /// <summary>The text itself could not be read as a list: no record at all came out of it.</summary>
    public bool Unreadable => Records.Count == 0 && Problems.Count > 0;
}
