/*
 * Converts colours between story JSON and Rgba, holding no state of its own. Read takes a string
 * through Rgba.TryParseHex or walks an array number by number, and raises JsonException for any
 * other token. Write gives the four-channel array, which Read accepts back as long as the channels
 * lie within 0..1.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Detective.Ui;

namespace Detective.Story;

/// <summary>Reads a colour as [r, g, b] or [r, g, b, a] with channels 0..1, or as "#RRGGBB" / "#RRGGBBAA"; writes the array form.</summary>
internal sealed class RgbaJsonConverter : JsonConverter<Rgba>
{
    private const string Expected = "a colour is [r, g, b], [r, g, b, a] with channels from 0 to 1, \"#RRGGBB\" or \"#RRGGBBAA\"";

    public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString()!;
            return Rgba.TryParseHex(text, out var color) ? color : throw new JsonException($"\"{text}\" is not a colour: {Expected}.");
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"Found a {reader.TokenType.ToString().ToLowerInvariant()}, but {Expected}.");
        }

        Span<float> channels = stackalloc float[4];
        var count = 0;
        // The reader arrives on the array's start token and a converter must leave it on the end
        // token, so the loop stops at EndArray and reads no further.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Tested before the store, because a fifth number would index past the four slots of
            // the span.
            if (count == 4)
            {
                throw new JsonException($"A colour array holds 3 or 4 numbers, not more: {Expected}.");
            }

            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"Channel {count} of the colour is a {reader.TokenType.ToString().ToLowerInvariant()}, not a number: {Expected}.");
            }

            var channel = reader.GetSingle();
            if (channel is < 0f or > 1f)
            {
                throw new JsonException($"Colour channel {channel} is outside 0..1: {Expected}.");
            }

            channels[count++] = channel;
        }

        // For [1, 0, 0] count ends at 3 and the three-argument constructor settles alpha; an empty
        // array ends at 0 and falls to the error arm.
        return count switch
        {
            3 => new Rgba(channels[0], channels[1], channels[2]),
            4 => new Rgba(channels[0], channels[1], channels[2], channels[3]),
            _ => throw new JsonException($"A colour array holds 3 or 4 numbers, not {count}: {Expected}."),
        };
    }

    // Floats keep every authored value exactly, where hex would round to 1/255.
    public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
