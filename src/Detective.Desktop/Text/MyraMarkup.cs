using System.Text;
using Detective.Ui;

namespace Detective.Desktop.Text;

/// <summary>The game's texts as Myra label markup: shown exactly as written, with only the game's colour tags becoming Myra colour commands.</summary>
public static class MyraMarkup
{
    /// <summary>The markup for a label's text: with <paramref name="richText"/> off, nothing in it is a command.</summary>
    public static string For(string text, bool richText, float alpha = 1f) => richText ? FromRichText(text, alpha) : Escape(text);

    /// <summary>Text shown exactly as written: every Myra command starts with "/" and "//" shows one, so doubling "/" is all it takes.</summary>
    public static string Escape(string text) => text.Replace("/", "//", StringComparison.Ordinal);

    /// <summary>
    /// Colour tags become /c[#RRGGBBAA]; everything else is shown exactly as written. Myra draws a colour command as
    /// given, whatever the label's own colour or opacity, so a fading label passes its <paramref name="alpha"/> in
    /// and the tag's colour is premultiplied by it, as the label's own colour is.
    /// </summary>
    public static string FromRichText(string text, float alpha = 1f)
    {
        if (!text.Contains("<#", StringComparison.Ordinal))
        {
            return Escape(text);
        }

        var markup = new StringBuilder(text.Length + 16);
        var coloured = false;
        foreach (var span in RichText.Parse(text))
        {
            if (span.Color is { } color)
            {
                var a = Math.Clamp(alpha, 0f, 1f) * color.A;
                var shown = a >= 1f ? color : new Rgba(color.R * a, color.G * a, color.B * a, a);
                markup.Append("/c[").Append(shown.ToHex()).Append(']');
                coloured = true;
            }
            else if (coloured)
            {
                markup.Append("/cd");
                coloured = false;
            }

            markup.Append(Escape(span.Text));
        }

        return markup.ToString();
    }
}
