/*
 * Validates a JSON body against a named schema and returns the broken rules as text. The public
 * Check parses the body and starts the walk; the private Check applies one schema to one value and
 * recurses through CheckObject and CheckArray, extending a path such as $.messages[0].role.
 * Branches of anyOf and oneOf are tried through Passes, which keeps their errors out of the
 * result. After the walk, top-level member names are compared with those the schema declares. The
 * parsed schema file is shared by all instances.
 */
using System.Text.Json;

namespace Detective.Tests.Ai;

/// <summary>
/// Checks a body against a schema of the published request description (Ai/Fixtures): the
/// keywords that description uses ($ref, allOf, anyOf, oneOf, type, enum, properties, required,
/// additionalProperties, items, minItems, maxItems, minimum, maximum, maxLength), plus that every
/// top-level member is one the schema declares, since a misspelt member would otherwise pass.
/// </summary>
internal sealed class RequestSchema
{
    private const string FileName = "openai-chat-and-completions.schema.json";

    /// <summary>
    /// Read and parsed once, when the first instance is created. The document is deliberately not
    /// disposed, because the elements in _schemas read from its memory. Lazy also keeps a failure:
    /// if the file is missing, later instances get the same exception.
    /// </summary>
    private static readonly Lazy<JsonDocument> Document = new(() => JsonDocument.Parse(File.ReadAllText(Locate())));

    private readonly JsonElement _schemas = Document.Value.RootElement.GetProperty("components").GetProperty("schemas");

    /// <summary>Every rule <paramref name="body"/> breaks, with its JSON path; empty when it validates.</summary>
    public List<string> Check(string schemaName, string body)
    {
        // Malformed JSON throws here, and an unknown schema name throws at GetProperty below;
        // neither becomes an entry in the list.
        using var instance = JsonDocument.Parse(body);
        var errors = new List<string>();
        var schema = _schemas.GetProperty(schemaName);
        Check(schema, instance.RootElement, "$", errors);
        var declared = new HashSet<string>();
        CollectDeclared(schema, declared);
        // Needs an object at the root, since EnumerateObject throws on other kinds. A body with
        // "top-p" gives "$.top-p: not a member of CreateChatCompletionRequest".
        errors.AddRange(instance.RootElement.EnumerateObject().Where(m => !declared.Contains(m.Name)).Select(m => $"$.{m.Name}: not a member of {schemaName}"));
        return errors;
    }

    // The published request schemas travel with the tests, so a fresh clone can check bodies.
    private static string Locate()
    {
        // The schema is looked up beside the test binaries, so the build has to copy the fixture
        // to the output folder.
        var path = Path.Combine(AppContext.BaseDirectory, "Ai", "Fixtures", FileName);
        return File.Exists(path) ? path : throw new FileNotFoundException($"Request schema {path} is missing from the test output.");
    }

    private static string TypeOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => value.TryGetInt64(out _) ? "integer" : "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };

    /// <summary>
    /// Follows a chain of references to the first schema without one, cutting the fixed prefix to
    /// get the name under components/schemas. Keywords written beside a $ref are not looked at.
    /// </summary>
    private JsonElement Resolve(JsonElement schema) =>
        schema.TryGetProperty("$ref", out var reference)
            ? Resolve(_schemas.GetProperty(reference.GetString()!["#/components/schemas/".Length..]))
            : schema;

    /// <summary>
    /// Gathers names from the schema's own properties and, recursively, from its allOf parts. Names
    /// that appear only under anyOf or oneOf are not collected.
    /// </summary>
    private void CollectDeclared(JsonElement schema, HashSet<string> declared)
    {
        schema = Resolve(schema);
        if (schema.TryGetProperty("properties", out var properties))
        {
            declared.UnionWith(properties.EnumerateObject().Select(p => p.Name));
        }

        if (schema.TryGetProperty("allOf", out var all))
        {
            foreach (var part in all.EnumerateArray())
            {
                CollectDeclared(part, declared);
            }
        }
    }

    /// <summary>
    /// Uses its own list, because a branch that fails is no error as long as another one fits.
    /// </summary>
    private bool Passes(JsonElement schema, JsonElement value, string path)
    {
        var errors = new List<string>();
        Check(schema, value, path, errors);
        return errors.Count == 0;
    }

    private void Check(JsonElement schema, JsonElement value, string path, List<string> errors)
    {
        schema = Resolve(schema);
        // Every part must hold, so their errors go straight into the caller's list.
        if (schema.TryGetProperty("allOf", out var all))
        {
            foreach (var part in all.EnumerateArray())
            {
                Check(part, value, path, errors);
            }
        }

        if (schema.TryGetProperty("anyOf", out var any) && !any.EnumerateArray().Any(part => Passes(part, value, path)))
        {
            errors.Add($"{path}: matches none of anyOf");
        }

        // Two fitting branches are as wrong as none.
        if (schema.TryGetProperty("oneOf", out var one) && one.EnumerateArray().Count(part => Passes(part, value, path)) != 1)
        {
            errors.Add($"{path}: does not match exactly one of oneOf");
        }

        if (schema.TryGetProperty("type", out var type))
        {
            var types = type.ValueKind == JsonValueKind.Array ? type.EnumerateArray().Select(t => t.GetString()!).ToList() : [type.GetString()!];
            var actual = TypeOf(value);
            // An integer also satisfies "number", but not the reverse: 1.5 where only an integer
            // is allowed reports "is number, not integer".
            if (!types.Contains(actual) && !(actual == "integer" && types.Contains("number")))
            {
                errors.Add($"{path}: is {actual}, not {string.Join(" or ", types)}");
            }
        }

        if (schema.TryGetProperty("enum", out var choices) && !choices.EnumerateArray().Any(choice => JsonElement.DeepEquals(choice, value)))
        {
            errors.Add($"{path}: {value.GetRawText()} is not one of the allowed values");
        }

        // Chosen by the kind of the value, not by the schema's type, so a value of the wrong kind
        // gets its type error and is not measured against limits meant for another kind.
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                CheckObject(schema, value, path, errors);
                break;
            case JsonValueKind.Array:
                CheckArray(schema, value, path, errors);
                break;
            case JsonValueKind.Number:
                var number = value.GetDouble();
                // Both limits are inclusive: a value equal to the minimum or maximum passes.
                if (schema.TryGetProperty("minimum", out var minimum) && number < minimum.GetDouble())
                {
                    errors.Add($"{path}: {number} is below {minimum.GetDouble()}");
                }

                if (schema.TryGetProperty("maximum", out var maximum) && number > maximum.GetDouble())
                {
                    errors.Add($"{path}: {number} is above {maximum.GetDouble()}");
                }

                break;
            case JsonValueKind.String:
                // Length counts UTF-16 units, so a character outside the basic plane counts as
                // two.
                if (schema.TryGetProperty("maxLength", out var maxLength) && value.GetString()!.Length > maxLength.GetInt32())
                {
                    errors.Add($"{path}: longer than {maxLength.GetInt32()}");
                }

                break;
        }
    }

    private void CheckObject(JsonElement schema, JsonElement value, string path, List<string> errors)
    {
        if (schema.TryGetProperty("required", out var required))
        {
            // A member that is present with the value null counts as supplied; whether null is
            // allowed is left to its own schema.
            errors.AddRange(required.EnumerateArray().Select(r => r.GetString()!).Where(r => !value.TryGetProperty(r, out _)).Select(r => $"{path}: lacks \"{r}\""));
        }

        var hasProperties = schema.TryGetProperty("properties", out var properties);
        // The result is ignored on purpose: without the keyword, additional has the kind
        // Undefined, neither branch below applies, and undeclared members pass, as they do when it
        // is true.
        schema.TryGetProperty("additionalProperties", out var additional);
        foreach (var member in value.EnumerateObject())
        {
            var memberPath = path + "." + member.Name;
            if (hasProperties && properties.TryGetProperty(member.Name, out var memberSchema))
            {
                Check(memberSchema, member.Value, memberPath, errors);
            }
            else if (additional.ValueKind == JsonValueKind.False)
            {
                errors.Add($"{memberPath}: not allowed");
            }
            else if (additional.ValueKind == JsonValueKind.Object)
            {
                Check(additional, member.Value, memberPath, errors);
            }
        }
    }

    private void CheckArray(JsonElement schema, JsonElement value, string path, List<string> errors)
    {
        var count = value.GetArrayLength();
        if (schema.TryGetProperty("minItems", out var minItems) && count < minItems.GetInt32())
        {
            errors.Add($"{path}: fewer than {minItems.GetInt32()} items");
        }

        if (schema.TryGetProperty("maxItems", out var maxItems) && count > maxItems.GetInt32())
        {
            errors.Add($"{path}: more than {maxItems.GetInt32()} items");
        }

        if (schema.TryGetProperty("items", out var items))
        {
            var index = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index is raised after use, so the first item is reported as [0].
                Check(items, item, $"{path}[{index++}]", errors);
            }
        }
    }
}
