using System.Text.Json;
using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>Reads an enumeration member by its exact name or its defined number, and writes its name.</summary>
// The framework's converter ignores case and takes any number, which hides authoring mistakes.
internal sealed class ContentEnumConverter<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    private static readonly ContentEnumTable Table = new(typeof(TEnum));

    // In the table's order: Enum.GetValues lists the members as GetNames does.
    private static readonly TEnum[] Values = (TEnum[])Enum.GetValues(typeof(TEnum));

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                var name = reader.GetString()!;
                var named = Table.IndexOfName(name);
                return named >= 0 ? Values[named] : throw Unknown($"\"{name}\"");
            case JsonTokenType.Number:
                var numbered = reader.TryGetInt64(out var number) ? Table.IndexOfNumber(number) : -1;
                return numbered >= 0 ? Values[numbered] : throw Unknown(System.Text.Encoding.UTF8.GetString(reader.ValueSpan));
            default:
                throw Unknown("a " + reader.TokenType.ToString().ToLowerInvariant());
        }
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        var number = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        var index = Table.IndexOfNumber(number);
        if (index >= 0)
        {
            writer.WriteStringValue(Table.NameAt(index));
        }
        else
        {
            writer.WriteNumberValue(number);
        }
    }

    private static JsonException Unknown(string found) => new($"{found} is not a {Table.TypeName}; expected one of {Table.Expected()}.");
}
