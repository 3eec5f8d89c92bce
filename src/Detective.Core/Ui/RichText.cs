using System.Text.RegularExpressions;

namespace Detective.Ui;

/// <summary>
/// The game's one formatting command: a colour tag, "&lt;#" and six (or eight) hex digits and "&gt;",
/// colouring the text after it. Nothing else in a text is ever read as a command.
/// </summary>
public static partial class RichText
{
    [GeneratedRegex("<#([0-9A-Fa-f]{8}|[0-9A-Fa-f]{6})>")]
    private static partial Regex ColorTag();

    public static string Strip(string text) => text.Contains("<#", StringComparison.Ordinal) ? ColorTag().Replace(text, "") : text;

    public static IReadOnlyList<RichTextSpan> Parse(string text)
    {
        var spans = new List<RichTextSpan>();
        Rgba? color = null;
        var at = 0;
        foreach (Match tag in ColorTag().Matches(text))
        {
            if (tag.Index > at)
            {
                spans.Add(new RichTextSpan(text[at..tag.Index], color));
            }

            color = Rgba.ParseHex("#" + tag.Groups[1].Value);
            at = tag.Index + tag.Length;
        }

        if (at < text.Length)
        {
            spans.Add(new RichTextSpan(text[at..], color));
        }

        return spans;
    }
}
