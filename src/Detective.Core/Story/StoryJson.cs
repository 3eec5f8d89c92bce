using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Detective.Story;

/// <summary>The one set of JSON options for the catalogue and story files, for reading and writing them alike.</summary>
public static class StoryJson
{
    /// <summary>
    /// Public fields and settable properties under their exact names; unknown, repeated and null members
    /// refused; comments and trailing commas allowed; enumerations by name or number; colours and vectors as arrays.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = Create();

    // The records whose metadata costs most to build (reflection, emitted accessors, compiled code), largest first; the rest hang off them.
    private static readonly Type[] Records =
    [
        typeof(AICharacter), typeof(ChatProgressionStep), typeof(Ai.OpenAI), typeof(ProgressionCondition), typeof(OpenAIPrompt),
        typeof(StoryStep), typeof(StoryAdditionalFeatures), typeof(PlayerInfo), typeof(PlaneScenarioInfo), typeof(CatalogFile),
    ];

    /// <summary>
    /// Builds the metadata of the content records on pool threads, one record each, so that the first read of a
    /// story finds most of it built instead of building it all on its own thread. The task ends when all is built.
    /// </summary>
    internal static Task PrepareAsync() => Task.WhenAll(Records.Select(type => Task.Run(() => Options.GetTypeInfo(type))));

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,

            // Content is read by the game and its tools, never embedded in a web page: keep quotes and accents legible.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AuthoredMembersOnly } },
            Converters = { new ContentEnumConverterFactory(), new RgbaJsonConverter(), new Vector2JsonConverter() },
        };
        options.MakeReadOnly();
        return options;
    }

    // Computed members such as StoryInfo.IsMaster are not authored: they are not written, and naming one is an unknown member.
    private static void AuthoredMembersOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            var property = typeInfo.Properties[i];
            if (property.Set is not { } set)
            {
                typeInfo.Properties.RemoveAt(i);
            }
            else if (!property.PropertyType.IsValueType)
            {
                property.Set = RefuseNull(property, set);
            }
        }
    }

    // An absent member keeps its default; a null text, object, list or list entry would only fail later in play.
    // Members declared nullable (such as OpenAI.LastAnswer) still take null.
    private static Action<object, object?> RefuseNull(JsonPropertyInfo property, Action<object, object?> set) =>
        (target, value) =>
        {
            if (value is null)
            {
                if (!property.IsSetNullable)
                {
                    throw new JsonException($"\"{property.Name}\" is null; leave the member out or give it a value.");
                }
            }
            else if (value is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is null)
                    {
                        throw new JsonException($"\"{property.Name}\" holds null at index {i}; every entry needs a value.");
                    }
                }
            }

            set(target, value);
        };
}
