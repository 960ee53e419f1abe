/*
 * Converts colours between hex strings and Color values through Color.FromHex and ToHex, as one of
 * the converters registered in ContentJson.Options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Content;

/// <summary>Colours in authored files are "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("a colour must be a string such as \"#FFCC00\"");
        }

        string text = reader.GetString()!;
        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            // ContentJson.Parse catches JsonException but not FormatException, so the change of
            // type lets a bad colour be reported with its file and field.
            throw new JsonException($"\"{text}\" is not a colour such as \"#FFCC00\"");
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
