using System.Text.Json;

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
    public static bool TryRead<T>(string? json, out T? value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty input";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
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
