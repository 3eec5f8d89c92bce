/*
 * Compares PatternCache with the plain .NET expression, which serves as the reference answer
 * through Expected. One test uses a new cache for each pair, the next keeps one cache over many
 * texts to show up state left from an earlier text, and a third moves a word through each position
 * in short texts. The remaining tests cover invalid expressions and the handles that PatternList
 * and DiscoveryPatterns keep while their source strings change. Disagreements are gathered in a
 * list and asserted empty at the end, so one run reports all failing pairs.
 */
using System.Text.RegularExpressions;
using Detective.Diagnostics;
using Detective.Engine;

namespace Detective.Tests.Engine;

public sealed class PatternCacheTests
{
    // Plain patterns take the folded search; the others go to the expression. Both must agree with the expression.
    private static readonly string[] Patterns =
    [
        "knife", "Lady Ashby", "o'brien", "boat-house", "black's", "k", "K", "s", "i", "ab", "hall", "the hall",
        "person1", "person12", "alias1q", "never said 3", "zq0x1y2", "straße", "café", "\u212Aelvin", "knife|rope",
        "gard.n", "", " ", "...", "a b", "1", "12:30", "Mrs ", "burning when", "stairs.",
    ];

    private static readonly string[] Texts =
    [
        "He dropped the KNIFE in the hall.",
        "I saw lady ashby at nine.",
        "I saw Lady  Ashby at nine.",
        "Ask O'Brien, the groom.",
        "Down at the boathouse, by the BOAT-HOUSE door.",
        "Black's hat; Person12 and PERSON1 were there. alias1Q.",
        "never said 3 times, Never Said 3!",
        "The clock struck \u212A; the \u212Aelvin scale. \u212Anife.",
        "Die STRASSE war leer, die Straße auch.",
        "Un café, s'il vous plaît. CAFÉ. cafe\u0301.",
        "Long \u017Fs and dotted \u0130stanbul, dotless \u0131.",
        "Fullwidth \uFF2B\uFF4E\uFF49\uFF46\uFF45, an emoji \U0001F52A knife.",
        "At 12:30 Mrs Pell said... nothing.",
        "The lamp in the hall was still burning when I went up, and nobody came past me on the stairs.",
        "zq0x1y2",
        "ab",
        "a",
        "",
        "A length of rope.",
        "In the garden.",
    ];

    private readonly MemoryDebugLog _log = new();

    [Fact]
    public void Every_pattern_matches_each_text_as_the_case_insensitive_expression_does()
    {
        var disagreements = new List<string>();
        foreach (var pattern in Patterns)
        {
            foreach (var text in Texts)
            {
                // A new cache for each pair keeps the answer free of anything learned from an
                // earlier text, so a failure here concerns the match itself and not reuse.
                if (new PatternCache(_log).IsMatch(pattern, text) != Expected(pattern, text))
                {
                    disagreements.Add($"\"{pattern}\" in \"{text}\"");
                }
            }
        }

        Assert.Empty(disagreements);
    }

    [Fact]
    public void One_cache_agrees_with_the_expression_over_hundreds_of_texts_in_turn()
    {
        // Many texts through one cache, more than its table has stamps, each tested against every pattern, interleaved.
        var patterns = new PatternCache(_log);
        // Handles are taken once and reused for all 600 texts, so this goes through the overload
        // that takes a handle, not the one that takes a pattern string.
        var handles = Patterns.Select(patterns.Get).ToArray();
        // The 20 texts repeat, and each third one gets a suffix that changes the content. At i =
        // 12 the suffix is " person12", which both "person1" and "person12" must find; at i = 3 it
        // is " person3", which neither may find.
        var texts = Enumerable.Range(0, 600).Select(i => Texts[i % Texts.Length] + (i % 3 == 0 ? $" person{i % 40}" : "")).ToList();
        var disagreements = new List<string>();
        foreach (var text in texts)
        {
            for (var p = 0; p < Patterns.Length; p++)
            {
                if (patterns.IsMatch(handles[p], text) != Expected(Patterns[p], text))
                {
                    disagreements.Add($"\"{Patterns[p]}\" in \"{text}\"");
                }
            }
        }

        Assert.Empty(disagreements);
    }

    [Fact]
    public void A_pattern_is_found_at_every_place_in_texts_of_every_short_length()
    {
        // The text is marked several characters at a time; a pattern at its start, at its end or where one step
        // of the marking meets the next must still be found, and stale bytes from a longer text seen before never.
        var patterns = new PatternCache(_log);
        // The two words differ only in their last letter, so a text holding "Hall" contains three
        // quarters of "halm" and must still not match it.
        var hall = patterns.Get("hall");
        var halm = patterns.Get("halm");
        var missed = new List<string>();
        for (var length = 0; length <= 30; length++)
        {
            // The word stands at each offset from 0 to length, so the text is length + 4
            // characters long, 34 at most.
            for (var at = 0; at <= length; at++)
            {
                // This 44-character text is longer than any tested below and does contain "halm".
                // Running it before each check leaves the cache with marks that would give a false
                // hit if they were read for the shorter text.
                patterns.IsMatch(halm, new string('m', 40) + "HALM");
                var text = new string('y', at) + "Hall" + new string('y', length - at);
                if (!patterns.IsMatch(hall, text) || patterns.IsMatch(halm, text))
                {
                    missed.Add(text);
                }
            }
        }

        Assert.Empty(missed);
    }

    [Fact]
    public void An_invalid_expression_never_matches_and_is_logged_once()
    {
        var patterns = new PatternCache(_log);

        // The same broken pattern is tried on two different texts, yet the log must end with a
        // single error: the failure is remembered for the pattern, not reported for each text. A
        // null text is simply no match and adds no error.
        Assert.False(patterns.IsMatch("(unclosed", "(unclosed"));
        Assert.False(patterns.IsMatch("(unclosed", "again (unclosed"));
        Assert.False(patterns.IsMatch("knife", null));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Kept_handles_follow_a_list_entry_or_a_name_part_that_changed()
    {
        var patterns = new PatternCache(_log);
        var words = new List<string> { "rope", "knife" };
        var list = new PatternList();
        var discovery = new DiscoveryPatterns();

        // FirstMatch returns the index of the first entry that matches, or -1. The list object
        // stays the same while its entries change, so a handle kept by position alone would still
        // find "knife" after the entry became "candle". The added "KNIFE" then matches at index 2,
        // whatever its case.
        Assert.Equal(1, list.FirstMatch(patterns, words, "a knife"));
        words[1] = "candle";
        Assert.Equal(-1, list.FirstMatch(patterns, words, "a knife"));
        words.Add("KNIFE");
        Assert.Equal(2, list.FirstMatch(patterns, words, "a knife"));

        var aliases = new List<string> { "the widow" };
        Assert.Equal(0, discovery.FirstAlias(patterns, aliases, "The Widow came"));
        aliases[0] = "the heir";
        Assert.Equal(-1, discovery.FirstAlias(patterns, aliases, "The Widow came"));

        Assert.True(patterns.IsMatch(discovery.ByName(patterns, "", "Black", ""), "I saw Black"));
        Assert.False(patterns.IsMatch(discovery.ByName(patterns, "Mrs ", "Black", ""), "I saw Black"));
        Assert.Equal("Mrs Black", discovery.ByName(patterns, "Mrs ", "Black", "").Source);
    }

    /// <summary>
    /// The reference answer. An expression that cannot be parsed throws ArgumentException or a type
    /// derived from it and counts as no match, which is also how the cache answers for one.
    /// </summary>
    private static bool Expected(string pattern, string text)
    {
        try
        {
            return Regex.IsMatch(text, pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
