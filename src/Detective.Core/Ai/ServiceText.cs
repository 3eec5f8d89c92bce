using System.Text.RegularExpressions;

namespace Detective.Ai;

/// <summary>What every text from the service goes through before the game shows, logs, stores or remembers it.</summary>
public static partial class ServiceText
{
    /// <summary>What a secret is replaced with.</summary>
    public const string Mask = "***";

    /// <summary>Secrets shorter than this are not masked: replacing them would garble ordinary text.</summary>
    public const int MinimumSecretLength = 4;

    // The start of a secret that a streamed answer holds back until it knows more; shorter starts tell nothing.
    private const int MinimumHeldBack = 3;

    /// <summary><paramref name="text"/> with every secret of <paramref name="secrets"/> masked.</summary>
    public static string Clean(string text, IReadOnlyList<string> secrets)
    {
        foreach (var secret in secrets)
        {
            if (secret.Length >= MinimumSecretLength && text.Contains(secret, StringComparison.Ordinal))
            {
                text = text.Replace(secret, Mask, StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>
    /// A streamed answer so far, without a tail that could be the start of a secret whose rest is still on
    /// its way: the whole secret is masked once it has arrived, and no part of it shows before.
    /// </summary>
    public static string HoldBackSecretStart(string text, IReadOnlyList<string> secrets)
    {
        var keep = text.Length;
        foreach (var secret in secrets)
        {
            for (var length = Math.Min(secret.Length - 1, text.Length); length >= MinimumHeldBack; length--)
            {
                if (text.AsSpan(0, keep).EndsWith(secret.AsSpan(0, length), StringComparison.Ordinal))
                {
                    keep -= length;
                    break;
                }
            }
        }

        return keep == text.Length ? text : text[..keep];
    }

    /// <summary>
    /// An answer with its markdown marks taken out, so nothing shows raw asterisks: bold, italics and code
    /// keep their words, headings lose their number signs, and "*" or "+" bullets become "-". Marks must
    /// hold words, so a masked secret ("***") stays as it is.
    /// </summary>
    public static string StripMarkdown(string text)
    {
        if (text.AsSpan().IndexOfAny("*_`#+") < 0)
        {
            return text;
        }

        try
        {
            text = Bullet().Replace(text, "$1- ");
            text = Heading().Replace(text, "");
            text = Strong().Replace(text, "$2");
            text = Emphasis().Replace(text, "$1");
            text = WordEmphasis().Replace(text, "$1");
            return Code().Replace(text, "$1");
        }
        catch (RegexMatchTimeoutException)
        {
            return text;
        }
    }

    [GeneratedRegex(@"^([ \t]*)[*+][ \t]+", RegexOptions.Multiline, matchTimeoutMilliseconds: 250)]
    private static partial Regex Bullet();

    [GeneratedRegex(@"^[ \t]{0,3}#{1,6}[ \t]+", RegexOptions.Multiline, matchTimeoutMilliseconds: 250)]
    private static partial Regex Heading();

    [GeneratedRegex(@"(\*\*|__)(?=[^\s*_])(.+?)(?<=[^\s*_])\1", RegexOptions.Singleline, matchTimeoutMilliseconds: 250)]
    private static partial Regex Strong();

    [GeneratedRegex(@"\*(?=[^\s*])(.+?)(?<=[^\s*])\*", RegexOptions.Singleline, matchTimeoutMilliseconds: 250)]
    private static partial Regex Emphasis();

    // An underscore inside a word (a file_name) is no mark.
    [GeneratedRegex(@"(?<!\w)_(?=\S)(.+?)(?<=\S)_(?!\w)", RegexOptions.Singleline, matchTimeoutMilliseconds: 250)]
    private static partial Regex WordEmphasis();

    [GeneratedRegex(@"`+([^`]+)`+", RegexOptions.None, matchTimeoutMilliseconds: 250)]
    private static partial Regex Code();
}
