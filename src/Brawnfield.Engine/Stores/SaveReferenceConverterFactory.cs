/*
 * Keeps a record's pointers to live objects from being serialized as copies of those objects. The
 * serializer asks the factory about a type, and the factory builds a converter closed over it.
 * Converters share the factory's SaveReferences, which maps object to id on write and id to object
 * on read. Objects must therefore be registered before a load, or their references come back null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brawnfield.Engine;

/// <summary>
/// Writes scene objects, components, transforms, pictures, materials, sounds and [SaveAsReference] types as
/// <c>{"$ref":"id"}</c> through <see cref="SaveReferences"/>, and reads them back as the registered objects.
/// </summary>
internal sealed class SaveReferenceConverterFactory : JsonConverterFactory
{
    private const string RefProperty = "$ref";
    private readonly SaveReferences references;

    public SaveReferenceConverterFactory(SaveReferences references) => this.references = references;

    /// <summary>
    /// The first five types match exactly, while Component also covers its subclasses and the
    /// attribute is inherited.
    /// </summary>
    public static bool IsReferenceType(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || type == typeof(Sprite) || type == typeof(Material) ||
        type == typeof(AudioClip) ||
        typeof(Component).IsAssignableFrom(type) ||
        type.IsDefined(typeof(SaveAsReferenceAttribute), inherit: true);

    /// <summary>
    /// Value types are refused because Converter&lt;T&gt; is constrained to classes, so
    /// MakeGenericType would throw for them.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => !typeToConvert.IsValueType && IsReferenceType(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert), references)!;

    private sealed class Converter<T> : JsonConverter<T> where T : class
    {
        private readonly SaveReferences references;

        public Converter(SaveReferences references) => this.references = references;

        /// <summary>
        /// Passes nulls to Read and Write instead of letting the serializer handle them, so both
        /// test for null.
        /// </summary>
        public override bool HandleNull => true;

        /// <summary>
        /// Malformed content throws JsonException, which costs SaveStore.Load the whole list but
        /// LoadRecords only that record.
        /// </summary>
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"Expected a {{\"$ref\":\"id\"}} object for {typeof(T).Name}.");

            string? id = null;
            // Must stop on the closing brace, where the serializer expects a converter to finish.
            // An empty object leaves id null, and of repeated properties the last string wins.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals(RefProperty))
                    throw new JsonException($"Unexpected content in a reference to {typeof(T).Name}.");
                reader.Read();
                if (reader.TokenType == JsonTokenType.String) id = reader.GetString();
                else if (reader.TokenType != JsonTokenType.Null)
                    throw new JsonException($"A reference id to {typeof(T).Name} must be a string.");
            }
            // ResolveForRead returns null for an object of another type, so the cast cannot fail.
            return id == null ? null : (T?)references.ResolveForRead(id, typeof(T));
        }

        public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
        {
            // Looked up before anything is written, so an unregistered or destroyed object becomes
            // a plain null.
            var id = value == null ? null : references.IdForWrite(value);
            if (id == null)
            {
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartObject();
            writer.WriteString(RefProperty, id);
            writer.WriteEndObject();
        }
    }
}
