using System.Text.Json;
using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>Reads an enumeration member by its exact name or its defined number, and writes its name.</summary>
// The framework's converter ignores case and takes any number, which hides authoring mistakes.
internal sealed class ContentEnumConverter<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    private static readonly Dictionary<string, TEnum> ByName =
        Enum.GetNames<TEnum>().ToDictionary(n => n, Enum.Parse<TEnum>, StringComparer.Ordinal);

    private static readonly Dictionary<long, TEnum> ByNumber =
        Enum.GetValues<TEnum>().DistinctBy(Number).ToDictionary(Number);

    private static readonly Dictionary<TEnum, string> Names =
        Enum.GetValues<TEnum>().DistinctBy(Number).ToDictionary(v => v, v => v.ToString());

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var name = reader.GetString()!;
                return ByName.TryGetValue(name, out var named) ? named : throw Unknown($"\"{name}\"");
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var number) && ByNumber.TryGetValue(number, out var numbered)
                    ? numbered
                    : throw Unknown(System.Text.Encoding.UTF8.GetString(reader.ValueSpan));
            default:
                throw Unknown("a " + reader.TokenType.ToString().ToLowerInvariant());
        }
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        if (Names.TryGetValue(value, out var name))
        {
            writer.WriteStringValue(name);
        }
        else
        {
            writer.WriteNumberValue(Number(value));
        }
    }

    private static long Number(TEnum value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    private static JsonException Unknown(string found) =>
        new($"{found} is not a {typeof(TEnum).Name}; expected one of {string.Join(", ", Names.Select(n => $"\"{n.Value}\" ({Number(n.Key)})"))}.");
}
