using System.Globalization;
using System.Text.RegularExpressions;

namespace Detective.Engine;

/// <summary>Small text helpers: vowels for greetings, numbers in an entity's price answer.</summary>
public sealed partial class WordTools
{
    /// <summary>True for a, e, i, o and u in either case; y is not a vowel.</summary>
    public bool IsVowel(char c) => char.ToLowerInvariant(c) is 'a' or 'e' or 'i' or 'o' or 'u';

    /// <summary>
    /// Every run of ASCII digits in <paramref name="s"/>, in order, as a number; a run too large for
    /// an integer reads as the largest integer, so an absurd price is never affordable.
    /// </summary>
    public int[] OnlyNumbersSeparated(string s)
    {
        var matches = Digits().Matches(s);
        var numbers = new int[matches.Count];
        for (var i = 0; i < matches.Count; i++)
        {
            numbers[i] = int.TryParse(matches[i].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        }

        return numbers;
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
