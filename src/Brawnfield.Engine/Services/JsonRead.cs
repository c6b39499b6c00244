using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brawnfield.Engine;

/// <summary>Reads JSON from outside (web answers, files) into a type without ever throwing.</summary>
public static class JsonRead
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        // The default depth limit; stated so a nesting bomb fails fast instead of recursing.
        MaxDepth = 64,
    };

    /// <summary>True with the value; false with a short error for empty, malformed, mistyped or null input.</summary>
    public static bool TryRead<T>(string? json, out T? value, out string? error) =>
        TryRead(json, text => JsonSerializer.Deserialize<T>(text, Options), out value, out error);

    /// <summary>
    /// The same with a reader made ahead of time (a source-generated <paramref name="info"/>): no reflection, so
    /// the first read of a run costs a few milliseconds instead of tens, which matters for files read at start.
    /// </summary>
    public static bool TryRead<T>(string? json, JsonTypeInfo<T> info, out T? value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(info);
        return TryRead(json, text => JsonSerializer.Deserialize(text, info), out value, out error);
    }

    private static bool TryRead<T>(string? json, Func<string, T?> deserialize, out T? value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty input";
            return false;
        }
        try
        {
            value = deserialize(json);
        }
        catch (JsonException ex)
        {
            error = Short(ex.Message);
            return false;
        }
        catch (Exception ex)
        {
            // Outside data must never crash the caller, whatever a type's setters make of it.
            error = $"cannot read {typeof(T).Name}: {Short(ex.Message)}";
            return false;
        }
        if (value == null)
        {
            error = "null value";
            return false;
        }
        error = null;
        return true;
    }

    // Exception texts can quote the whole input; a log line needs only the start.
    private static string Short(string message) => message.Length <= 160 ? message : message.Substring(0, 157) + "...";
}
