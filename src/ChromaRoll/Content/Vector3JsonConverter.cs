/*
 * Maps a Vector3 to a JSON array and back, in x, y, z order; Read throws a JsonException for any
 * other shape.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ChromaRoll.Content;

/// <summary>Points and sizes in authored files are arrays of three numbers: [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a point must be an array of three numbers such as [0, 1, 2]");
        }

        Span<float> values = stackalloc float[3];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Testing the count before storing keeps a fourth number from indexing past the span;
            // a nested array fails too, as its StartArray is not a number.
            if (reader.TokenType != JsonTokenType.Number || count == 3)
            {
                throw new JsonException("a point must be an array of exactly three numbers");
            }

            values[count++] = reader.GetSingle();
        }

        // [1, 2] leaves the loop with a count of 2 and fails here. One sum tests all three values,
        // since an infinity or NaN in any makes it non-finite.
        if (count != 3 || !float.IsFinite(values[0] + values[1] + values[2]))
        {
            throw new JsonException("a point must be an array of exactly three finite numbers");
        }

        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
