using System.Text.RegularExpressions;
using Detective.Engine;
using Detective.Runtime;

namespace Detective.Tests.Engine;

public sealed class PatternCacheTests
{
    private readonly MemoryDebugLog _log = new();

    [Theory]
    [InlineData("knife", "He dropped the KNIFE in the hall.")]
    [InlineData("Lady Ashby", "I saw lady ashby at nine.")]
    [InlineData("Lady Ashby", "I saw Lady  Ashby at nine.")]
    [InlineData("o'brien", "Ask O'Brien, the groom.")]
    [InlineData("boat-house", "Down at the boathouse.")]
    [InlineData("k", "The clock struck \u212A.")]
    [InlineData("straße", "Die STRASSE war leer.")]
    [InlineData("knife|rope", "A length of rope.")]
    [InlineData("gard.n", "In the garden.")]
    [InlineData("", "Anything at all.")]
    [InlineData("fire", "")]
    public void Plain_words_and_expressions_match_as_the_case_insensitive_expression_does(string pattern, string text)
    {
        var expected = Regex.IsMatch(text, pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

        Assert.Equal(expected, new PatternCache(_log).IsMatch(pattern, text));
    }

    [Fact]
    public void One_text_is_tested_against_many_patterns_and_then_another_text()
    {
        var patterns = new PatternCache(_log);
        var first = "Miss Pell was in the library.";

        Assert.True(patterns.IsMatch("pell", first));
        Assert.False(patterns.IsMatch("cellar", first));
        Assert.True(patterns.IsMatch("cellar", "The CELLAR door was open."));
        Assert.False(patterns.IsMatch("pell", "Nobody came."));
    }

    [Fact]
    public void An_invalid_expression_never_matches_and_is_logged_once()
    {
        var patterns = new PatternCache(_log);

        Assert.False(patterns.IsMatch("(unclosed", "(unclosed"));
        Assert.False(patterns.IsMatch("(unclosed", "again (unclosed"));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
    }
}
