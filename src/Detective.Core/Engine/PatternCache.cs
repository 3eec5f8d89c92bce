using System.Buffers;
using System.Text;
using System.Text.RegularExpressions;
using Detective.Runtime;

namespace Detective.Engine;

/// <summary>
/// The authored text patterns (progression words, names, aliases, prefixes, suffixes, required texts),
/// compiled once and reused: every answer is tested against every hidden entity and every step.
/// A pattern matches case-insensitively anywhere in a text, as ".*" + pattern + ".*" would.
/// </summary>
public sealed class PatternCache
{
    // An authored pattern with catastrophic backtracking must not freeze the game.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    // Characters that make a pattern more than plain text.
    private static readonly SearchValues<char> RegexSyntax = SearchValues.Create("\\^$.|?*+()[]{}#");

    private readonly Dictionary<string, Regex?> _patterns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _plainPatterns = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;

    // The lower-cased form of the text tested last: one answer is tested against every pattern in turn.
    private string? _lastText;
    private string? _lastLowered;

    public PatternCache(IDebugLog log)
    {
        _log = log;
    }

    public int Count => _patterns.Count;

    /// <summary>Whether <paramref name="pattern"/> occurs in <paramref name="text"/>; an invalid pattern never matches and is logged once.</summary>
    public bool IsMatch(string pattern, string? text)
    {
        if (text is null)
        {
            return false;
        }

        // Plain ASCII words in ASCII text: a lower-cased ordinal search finds exactly what the expression would, many times faster.
        if (Plain(pattern) is { } plain && Lowered(text) is { } lowered)
        {
            return lowered.Contains(plain, StringComparison.Ordinal);
        }

        if (Get(pattern) is not { } regex)
        {
            return false;
        }

        try
        {
            return regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            _log.LogError($"Pattern \"{pattern}\" took too long to match and was treated as not matching.");
            return false;
        }
    }

    // The pattern lower-cased when it is plain ASCII text with no expression syntax; null otherwise.
    private string? Plain(string pattern)
    {
        if (_plainPatterns.TryGetValue(pattern, out var plain))
        {
            return plain;
        }

        plain = Ascii.IsValid(pattern) && !pattern.AsSpan().ContainsAny(RegexSyntax)
            ? pattern.ToLowerInvariant()
            : null;
        _plainPatterns[pattern] = plain;
        return plain;
    }

    private string? Lowered(string text)
    {
        if (!ReferenceEquals(text, _lastText))
        {
            _lastText = text;
            _lastLowered = Ascii.IsValid(text) ? text.ToLowerInvariant() : null;
        }

        return _lastLowered;
    }

    private Regex? Get(string pattern)
    {
        if (_patterns.TryGetValue(pattern, out var regex))
        {
            return regex;
        }

        try
        {
            regex = new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeout);
        }
        catch (ArgumentException e)
        {
            _log.LogError($"Pattern \"{pattern}\" is not a valid regular expression: {e.Message}");
            regex = null;
        }

        _patterns[pattern] = regex;
        return regex;
    }
}
