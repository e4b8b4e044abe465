/*
 * Adapts a parse and a format delegate to the JSON serializer, so a type needs only those two
 * functions to be stored as a string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ovra.Content.Loading;

/// <summary>Reads and writes a value as one JSON string in its compact text form.</summary>
public sealed class TextFormConverter<T> : JsonConverter<T>
{
    private readonly Func<string, T> _parse;
    private readonly Func<T, string> _format;

    public TextFormConverter(Func<string, T> parse, Func<T, string> format)
    {
        _parse = parse;
        _format = format;
    }

    /// <summary>
    /// The serializer deals with a JSON null itself, so the parse delegate is not called for one.
    /// </summary>
    public override bool HandleNull => false;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Expected a text value for a {typeof(T).Name}, found {reader.TokenType}.");
        }

        try
        {
            return _parse(reader.GetString()!);
        }
        catch (FormatException e)
        {
            // Malformed text surfaces as the same exception type as a wrong token; exceptions
            // other than FormatException pass through unchanged.
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(_format(value));
}
