/*
 * Maps a localized string to a plain JSON string holding its key and back, so the stored data does
 * not depend on the language loaded.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ovra.Localization;

/// <summary>Reads and writes a localized string as its key.</summary>
public sealed class LocalizedStringJsonConverter : JsonConverter<LocalizedString>
{
    public override LocalizedString Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A null token fails this test too, so it never turns into an empty key.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("A localized string is written as its key.");
        }

        return new LocalizedString(reader.GetString() ?? string.Empty);
    }

    public override void Write(Utf8JsonWriter writer, LocalizedString value, JsonSerializerOptions options) => writer.WriteStringValue(value.Key);
}
