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
        var verdict = ProbeVerdicts.GetOrAdd(pattern, static p =>
        {
            try
            {
                return new ProbeVerdict(Probe(p), null);
            }
            catch (ArgumentException exception)
            {
                return new ProbeVerdict(null, exception.Message);
            }
        });
        if (ProbeVerdicts.Count > MaxProbeVerdicts)
        {
            ProbeVerdicts.Clear();
        }

        return verdict.Invalid is { } message ? throw new ArgumentException(message) : verdict.Slowest;
    }

    private const int MaxProbeVerdicts = 20_000;

    private static readonly ConcurrentDictionary<string, ProbeVerdict> ProbeVerdicts = new(StringComparer.Ordinal);

    private readonly record struct ProbeVerdict(TimeSpan? Slowest, string? Invalid);

    private static TimeSpan? Probe(string pattern)
    {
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
