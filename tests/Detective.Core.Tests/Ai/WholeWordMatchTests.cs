using System.Text.RegularExpressions;
using Detective.Ai;

namespace Detective.Tests.Ai;

public sealed class WholeWordMatchTests
{
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        { "a word inside another does not hold", "eel", "How do you feel about the launch?", false },
        { "the word itself holds, any case", "eel", "Were you at the Crooked EEL last night?", true },
        { "a word with a prefix does not hold", "safe", "Is it unsafe to talk here?", false },
        { "a later whole occurrence holds after a partial one", "eel", "I feel the Eel is closed.", true },
        { "an ending written into the pattern holds", @"kni\w+", "Is this your knife?", true },
        { "punctuation at the pattern's edge is no word", @"E\.?G\.", "A tin marked E.G. on the lid.", true },
        { "a phrase holds between words", "how much", "So how much is it?", true },
        { "a phrase cut inside a word does not hold", "how much", "So how muchness?", false },
        { "a catch-all holds on any sentence", ".", "hello there", true },
        { "a catch-all for a whole message holds on one word", ".+", "hello", true },
        { "an anchored line holds at its start only", "^Oi, Martha!", "Oi, Martha! They say", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Patterns_hold_on_whole_words_only(string because, string pattern, string text, bool holds)
    {
        Assert.True(holds == WholeWordMatch.IsMatch(new Regex(pattern, RegexOptions.IgnoreCase), text), because);
    }
}
