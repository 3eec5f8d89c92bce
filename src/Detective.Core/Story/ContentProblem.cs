namespace Detective.Story;

/// <summary>One break of the authoring rules: the file, the JSON path in it, the rule and what is wrong.</summary>
/// <param name="File">The file as the content names it, relative to the content folder.</param>
/// <param name="JsonPath">Where in the file, e.g. "$.AllCharacters[2].Prompts[0].ChatProgressionSteps[1].CharacterToAffect"; "$" for the file itself.</param>
/// <param name="Rule">One of <see cref="ContentRules"/>.</param>
/// <param name="Message">What is wrong, without the location.</param>
public sealed record ContentProblem(string File, string JsonPath, string Rule, string Message)
{
    /// <summary>The line in the file, counted from 1, when the JSON reader knows it.</summary>
    public long? Line { get; init; }

    /// <summary>"file:line: path: message [rule]", the line only when known, so editors can jump to it.</summary>
    public override string ToString()
    {
        var line = Line is { } n ? $":{n}" : "";
        return $"{File}{line}: {JsonPath}: {Message} [{Rule}]";
    }
}
