namespace Detective.Scripting;

/// <summary>One parsed script line: the command word and the rest of the line.</summary>
public readonly record struct ScriptCommand(string Name, string Argument, int LineNumber)
{
    /// <summary>Reads a line; null for blank lines and comments.</summary>
    public static ScriptCommand? Parse(string line, int lineNumber)
    {
        var text = line.Trim();
        if (text.Length == 0 || text[0] == '#')
        {
            return null;
        }

        var space = text.IndexOfAny([' ', '\t']);
        return space < 0
            ? new ScriptCommand(text.ToLowerInvariant(), "", lineNumber)
            : new ScriptCommand(text[..space].ToLowerInvariant(), text[(space + 1)..].Trim(), lineNumber);
    }
}
