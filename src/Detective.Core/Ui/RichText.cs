using System.Text.RegularExpressions;

namespace Detective.Ui;

/// <summary>
/// The game's one formatting command: a colour tag, "&lt;#" and six (or eight) hex digits and "&gt;",
/// colouring the text after it. Nothing else in a text is ever read as a command. A tag right after
/// <see cref="LiteralMark"/> is text: what came from outside the game (the service, the player) is
/// <see cref="Escape"/>d, so it is shown exactly as it came.
/// </summary>
public static partial class RichText
{
    /// <summary>Put before a colour tag, makes it text; shown as nothing.</summary>
    public const char LiteralMark = '\u001B';

    [GeneratedRegex("(\u001B?)<#([0-9A-Fa-f]{8}|[0-9A-Fa-f]{6})>")]
    private static partial Regex ColorTag();

    /// <summary>Makes every colour tag in <paramref name="text"/> text; a mark it carried already is dropped first.</summary>
    public static string Escape(string text)
    {
        if (!text.Contains("<#", StringComparison.Ordinal) && !text.Contains(LiteralMark))
        {
            return text;
        }

        return text.Replace(LiteralMark.ToString(), "", StringComparison.Ordinal).Replace("<#", LiteralMark + "<#", StringComparison.Ordinal);
    }

    /// <summary>The text with its marks taken out: as it was before <see cref="Escape"/>.</summary>
    public static string Unescape(string text) => text.Contains(LiteralMark) ? text.Replace(LiteralMark.ToString(), "", StringComparison.Ordinal) : text;

    public static string Strip(string text)
    {
        if (!text.Contains("<#", StringComparison.Ordinal))
        {
            return Unescape(text);
        }

        return Unescape(ColorTag().Replace(text, tag => tag.Groups[1].Length > 0 ? tag.Value : ""));
    }

    public static IReadOnlyList<RichTextSpan> Parse(string text)
    {
        var spans = new List<RichTextSpan>();
        Rgba? color = null;
        var at = 0;
        foreach (Match tag in ColorTag().Matches(text))
        {
            if (tag.Groups[1].Length > 0)
            {
                // A tag that is text stays inside the run around it.
                continue;
            }

            if (tag.Index > at)
            {
                spans.Add(new RichTextSpan(Unescape(text[at..tag.Index]), color));
            }

            color = Rgba.ParseHex("#" + tag.Groups[2].Value);
            at = tag.Index + tag.Length;
        }

        if (at < text.Length)
        {
            spans.Add(new RichTextSpan(Unescape(text[at..]), color));
        }

        return spans;
    }
}
