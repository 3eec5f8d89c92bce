/*
 * Builds, by reflection, the converter matching whichever enumeration type the serializer asks
 * about.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>Makes a <see cref="ContentEnumConverter{TEnum}"/> for each enumeration in content.</summary>
internal sealed class ContentEnumConverterFactory : JsonConverterFactory
{
    /// <summary>
    /// A nullable enumeration is not itself an enum type, so it is declined here.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ContentEnumConverter<>).MakeGenericType(typeToConvert))!;
}
