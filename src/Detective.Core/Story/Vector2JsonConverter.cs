/*
 * Turns a two-number JSON array into a Vector2 and back, rejecting any other shape with a
 * JsonException that repeats the expected form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>Reads and writes a 2D vector as [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    private const string Expected = "a 2D vector is [x, y]";

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Found a {reader.TokenType.ToString().ToLowerInvariant()}, but {Expected}.");
        }

        Span<float> parts = stackalloc float[2];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before the store below, so count stays a valid index into the two slots: [1,
            // 2, 3] throws on reaching the 3.
            if (count == 2)
            {
                throw new JsonException($"A vector array holds 2 numbers, not more: {Expected}.");
            }

            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"Entry {count} of the vector is a {reader.TokenType.ToString().ToLowerInvariant()}, not a number: {Expected}.");
            }

            parts[count++] = reader.GetSingle();
        }

        // The loop ends on the closing bracket, which is where the serializer needs a converter to
        // leave the reader. Short arrays get this far and throw: [] with count 0, [5] with count
        // 1.
        return count == 2 ? new Vector2(parts[0], parts[1]) : throw new JsonException($"A vector array holds 2 numbers, not {count}: {Expected}.");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
