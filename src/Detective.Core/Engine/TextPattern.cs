using System.Text.RegularExpressions;

namespace Detective.Engine;

/// <summary>
/// One authored pattern as <see cref="PatternCache"/> tests it: plain text, folded for a case-insensitive
/// search and with its letter triples for a quick "cannot occur" answer, or a regular expression.
/// Callers that test the same pattern often keep the handle, so no lookup by text is needed.
/// </summary>
public sealed class TextPattern
{
    internal TextPattern(PatternCache owner, string source, byte[]? plain, int[] triples)
    {
        Owner = owner;
        Source = source;
        Plain = plain;
        Triples = triples;
        FirstTriple = triples.Length > 0 ? triples[0] : -1;
    }

    /// <summary>The pattern as authored.</summary>
    public string Source { get; }

    internal PatternCache Owner { get; }

    /// <summary>The pattern folded to lower case, as ASCII bytes, when it is plain ASCII text with no expression syntax; null otherwise.</summary>
    internal byte[]? Plain { get; }

    /// <summary>The triple-table slots of every three consecutive characters of <see cref="Plain"/>; a text lacking one cannot contain it.</summary>
    internal int[] Triples { get; }

    /// <summary>The first of <see cref="Triples"/>, or -1: most patterns are ruled out by it without reading the array.</summary>
    internal int FirstTriple { get; }

    internal bool Compiled { get; set; }

    internal Regex? Regex { get; set; }
}
