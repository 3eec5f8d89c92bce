/*
 * Pins how WordTools reads numbers and vowels out of text, mostly at the edges.
 */
using Detective.Engine;

namespace Detective.Tests.Engine;

public sealed class WordToolsTests
{
    private readonly WordTools _tools = new();

    /// <summary>
    /// A comma ends a run, so "1,000" gives 1 and 0. Leading zeros vanish, a value above
    /// int.MaxValue is held at that limit, and only ASCII digits count.
    /// </summary>
    [Theory]
    [InlineData("It costs 3 coins or 25 coins", new[] { 3, 25 })]
    [InlineData("1,000 energy", new[] { 1, 0 })]
    [InlineData("nothing at all", new int[0])]
    [InlineData("007 and 99999999999", new[] { 7, int.MaxValue })]
    [InlineData("٣ Arabic-Indic digits are not numbers here", new int[0])]
    public void Only_numbers_separated_reads_every_run_of_digits(string text, int[] expected) =>
        Assert.Equal(expected, _tools.OnlyNumbersSeparated(text));

    [Theory]
    [InlineData('a', true)]
    [InlineData('E', true)]
    [InlineData('u', true)]
    [InlineData('y', false)]
    [InlineData('Y', false)]
    [InlineData('b', false)]
    public void Is_vowel_knows_five_vowels_in_either_case(char c, bool vowel) => Assert.Equal(vowel, _tools.IsVowel(c));
}
