using System.Text.RegularExpressions;

namespace Detective.Ai;

/// <summary>
/// Tests an authored pattern on whole words: a match may not begin or end inside a word, so "eel" holds in
/// "the Eel tavern" but not in "feel". Checked on the matches rather than written into the pattern, so it holds
/// for whichever regular-expression engine built <c>regex</c>.
/// </summary>
public static class WholeWordMatch
{
    /// <exception cref="RegexMatchTimeoutException">The pattern took longer than its timeout.</exception>
    public static bool IsMatch(Regex regex, string text)
    {
        for (var start = 0; start <= text.Length;)
        {
            var match = regex.Match(text, start);
            if (!match.Success)
            {
                return false;
            }

            if (StartsAtWordEdge(text, match.Index) && EndsAtWordEdge(text, match.Index + match.Length))
            {
                return true;
            }

            start = match.Index + 1;
        }

        return false;
    }

    private static bool StartsAtWordEdge(string text, int index) =>
        index == 0 || index == text.Length || !IsWord(text[index - 1]) || !IsWord(text[index]);

    private static bool EndsAtWordEdge(string text, int end) =>
        end == 0 || end == text.Length || !IsWord(text[end - 1]) || !IsWord(text[end]);

    private static bool IsWord(char c) => char.IsLetterOrDigit(c) || c == '_';
}
