using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Detective.Story;

/// <summary>The compiled metadata of the content records, except for records it would build through a constructor.</summary>
// Compiled metadata sets init-only members in an object initializer, which puts null where an absent member
// should keep its default and bypasses the null check on setting; such records (a remembered exchange, a chat
// entry) are read by reflection, as they always were.
internal sealed class StoryJsonResolver : IJsonTypeInfoResolver
{
    private readonly DefaultJsonTypeInfoResolver _reflection = new();

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        var compiled = ((IJsonTypeInfoResolver)StoryJsonContext.Default).GetTypeInfo(type, options);
        return compiled is { Kind: JsonTypeInfoKind.Object, CreateObject: null } ? _reflection.GetTypeInfo(type, options) : compiled;
    }
}
