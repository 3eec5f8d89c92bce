using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Detective.Engine;

/// <summary>
/// How every authored pattern is compiled: .NET's non-backtracking engine, which runs in time linear in the text,
/// wherever the pattern allows it; the backtracking engine, bounded by <see cref="MatchTimeout"/>, only for the
/// constructs that need it (backreferences, lookarounds, atomic groups, conditionals).
/// </summary>
public static class PatternEngine
{
    /// <summary>Authored patterns compare without regard to case, the same on every machine.</summary>
    public const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    /// <summary>How long one backtracking match may take before it counts as no match.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    /// <summary>A probe slower than this marks a backtracking pattern as one that can freeze the game.</summary>
    public static readonly TimeSpan SlowProbe = TimeSpan.FromMilliseconds(50);

    // Long enough for an exponential pattern to explode, and for a polynomial one to show its cost.
    private static readonly int[] ProbeLengths = [32, 4000];

    /// <summary>Compiles <paramref name="pattern"/> with <see cref="Options"/> (and <paramref name="extra"/>).</summary>
    /// <exception cref="ArgumentException">The pattern is not a valid .NET regular expression.</exception>
    public static Regex Create(string pattern, RegexOptions extra = RegexOptions.None)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        try
        {
            return new Regex(pattern, Options | extra | RegexOptions.NonBacktracking, MatchTimeout);
        }
        catch (NotSupportedException)
        {
            return new Regex(pattern, Options | extra, MatchTimeout);
        }
    }

    /// <summary>
    /// For a pattern that needs backtracking: the longest a match took on texts built from the pattern's own
    /// characters, when that is over <see cref="SlowProbe"/> (a match cut off by the timeout counts as the timeout);
    /// null for a pattern that runs on the linear engine or is quick on every probe.
    /// </summary>
    /// <exception cref="ArgumentException">The pattern is not a valid .NET regular expression.</exception>
    public static TimeSpan? SlowOnProbe(string pattern)
    {
        // The verdict depends on the pattern alone, and building the linear engine is the dear part: a story is
        // checked at every start and an edited one again and again, with nearly all of its patterns unchanged.
        if (!ProbeVerdicts.TryGetValue(pattern, out var verdict))
        {
            try
            {
                verdict = new ProbeVerdict(Probe(pattern), null);
            }
            catch (ArgumentException exception)
            {
                verdict = new ProbeVerdict(null, exception.Message);
            }

            // Counted here: the dictionary's own Count takes every one of its locks, up to a thousand, each call.
            if (Interlocked.Increment(ref _probeVerdictCount) > MaxProbeVerdicts)
            {
                ProbeVerdicts.Clear();
                Interlocked.Exchange(ref _probeVerdictCount, 0);
            }

            ProbeVerdicts[pattern] = verdict;
        }

        return verdict.Invalid is { } message ? throw new ArgumentException(message) : verdict.Slowest;
    }

    private const int MaxProbeVerdicts = 20_000;

    private static int _probeVerdictCount;

    // Every character but these (and '|', which only separates alternatives) stands for itself.
    private static readonly System.Buffers.SearchValues<char> Metacharacters = System.Buffers.SearchValues.Create("\\()[]{}*+?.^$");

    private static readonly ConcurrentDictionary<string, ProbeVerdict> ProbeVerdicts = new(StringComparer.Ordinal);

    private readonly record struct ProbeVerdict(TimeSpan? Slowest, string? Invalid);

    private static TimeSpan? Probe(string pattern)
    {
        // Building the linear engine costs about a millisecond a pattern, more the first time; a pattern without
        // any construct it refuses runs on it, so parsing it for the backtracking engine (microseconds) is check enough.
        if (!MayNeedBacktracking(pattern))
        {
            // Words and alternatives of words, as most authored patterns are, are valid as they stand.
            if (pattern.AsSpan().IndexOfAny(Metacharacters) >= 0)
            {
                _ = new Regex(pattern, Options, MatchTimeout);
            }

            return null;
        }

        var regex = Create(pattern);
        if ((regex.Options & RegexOptions.NonBacktracking) != 0)
        {
            return null;
        }

        var slowest = TimeSpan.Zero;
        foreach (var text in ProbeTexts(pattern))
        {
            var watch = Stopwatch.StartNew();
            try
            {
                regex.IsMatch(text);
                slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            }
            catch (RegexMatchTimeoutException)
            {
                return MatchTimeout;
            }
        }

        return slowest > SlowProbe ? slowest : null;
    }

    /// <summary>
    /// False only for a pattern that holds none of the constructs the linear engine refuses: lookarounds, atomic
    /// groups, conditionals and balancing groups (all open with "(?" and one of = ! &lt; &gt; ( or a name with "-"),
    /// backreferences (\1 to \9, \k, \&lt; and \'), \G, and counted repetitions large enough to make its automaton
    /// too big. Errs towards true: a pattern that merely looks like one is built and probed in full.
    /// </summary>
    internal static bool MayNeedBacktracking(string pattern)
    {
        var counts = 0;
        for (var i = 0; i + 1 < pattern.Length; i++)
        {
            var next = pattern[i + 1];
            switch (pattern[i])
            {
                case '\\' when next is (>= '1' and <= '9') or 'k' or '<' or '\'' or 'G':
                    return true;
                case '\\':
                    i++; // an escaped character opens nothing
                    break;
                case '(' when next == '?' && i + 2 < pattern.Length:
                    var kind = pattern[i + 2];
                    var lookbehind = kind == '<' && i + 3 < pattern.Length && pattern[i + 3] is '=' or '!';
                    if (kind is '=' or '!' or '>' or '(' || lookbehind || (kind is '<' or '\'' && GroupNameHasDash(pattern, i + 3)))
                    {
                        return true;
                    }

                    break;
                case '{' when char.IsAsciiDigit(next):
                    counts++;
                    if (LargeCount(pattern, i + 1))
                    {
                        return true;
                    }

                    break;
            }
        }

        // The automaton grows with the pattern's length times its counts; nested or long counted patterns are built in full.
        return counts > 1 || (counts == 1 && pattern.Length > 500);
    }

    // A name group "(?<a-b>" or "(?'a-b'" balances; its name ends at '>' or '\''.
    private static bool GroupNameHasDash(string pattern, int start)
    {
        for (var j = start; j < pattern.Length && pattern[j] is not ('>' or '\'' or ')'); j++)
        {
            if (pattern[j] == '-')
            {
                return true;
            }
        }

        return false;
    }

    // A count of three or more digits in "{n}", "{n,}" or "{n,m}".
    private static bool LargeCount(string pattern, int start)
    {
        var digits = 0;
        for (var j = start; j < pattern.Length && pattern[j] != '}'; j++)
        {
            digits = char.IsAsciiDigit(pattern[j]) ? digits + 1 : 0;
            if (digits >= 3)
            {
                return true;
            }
        }

        return false;
    }

    // Each letter or digit of the pattern repeated, and all of them in turn, ended by a character that
    // fails most patterns: the texts on which nested repetitions try every way of splitting a run.
    private static IEnumerable<string> ProbeTexts(string pattern)
    {
        var characters = pattern.Where(char.IsLetterOrDigit).Distinct().DefaultIfEmpty('a').Append(' ').ToArray();
        foreach (var length in ProbeLengths)
        {
            foreach (var c in characters)
            {
                yield return new string(c, length) + "!";
            }

            var mixed = new StringBuilder(length + 1);
            for (var i = 0; i < length; i++)
            {
                mixed.Append(characters[i % characters.Length]);
            }

            yield return mixed.Append('!').ToString();
        }
    }
}
