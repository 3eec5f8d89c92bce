namespace Detective.Story;

/// <summary>A catalogue or story file could not be loaded; the message names the file, the JSON path and line, and the problem.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(string fileName, string? jsonPath, long? lineNumber, string problem, Exception? innerException = null)
        : base(Format(fileName, jsonPath, lineNumber, problem), innerException)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        LineNumber = lineNumber;
        Problem = problem;
    }

    /// <summary>The file as the content names it, relative to the content folder.</summary>
    public string FileName { get; }

    /// <summary>Where in the file, e.g. "$.AllCharacters[0].Evidence"; none when the problem is the file itself.</summary>
    public string? JsonPath { get; }

    /// <summary>The line in the file, counted from 1; none when not known.</summary>
    public long? LineNumber { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    private static string Format(string fileName, string? jsonPath, long? lineNumber, string problem)
    {
        var line = lineNumber is { } n ? $", line {n}" : "";
        var path = jsonPath is null ? "" : $", {jsonPath}";
        return $"{fileName}{line}{path}: {problem}";
    }
}
