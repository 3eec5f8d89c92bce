using System.Text.Json.Serialization;

namespace Detective.Story;

/// <summary>
/// Compiled JSON metadata of the catalogue and story records, so that reading content at start builds no
/// member accessors by reflection. <see cref="StoryJson.Options"/> adds the converters and member rules.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(CatalogFile))]
[JsonSerializable(typeof(StoryInfo))]
internal sealed partial class StoryJsonContext : JsonSerializerContext;
