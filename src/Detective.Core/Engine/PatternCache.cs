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

    private readonly Dictionary<string, Regex?> _patterns = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;

    public PatternCache(IDebugLog log)
    {
        _log = log;
    }

    public int Count => _patterns.Count;

    /// <summary>Whether <paramref name="pattern"/> occurs in <paramref name="text"/>; an invalid pattern never matches and is logged once.</summary>
    public bool IsMatch(string pattern, string? text)
    {
        if (text is null || Get(pattern) is not { } regex)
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
