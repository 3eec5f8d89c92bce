/*
 * Uses FontStashSharp's RichTextLayout as the reference for ColouredLine. Each case feeds one
 * text, rich text flag and alpha to both, the reference through MyraMarkup, then compares total
 * width and the runs one by one.
 */
using FontStashSharp;
using FontStashSharp.RichText;

namespace Detective.Desktop.Tests;

/// <summary>A line read from characters is laid out as Myra lays out the same text given as markup.</summary>
public sealed class ColouredLineTests
{
    private static readonly SpriteFontBase Font = LoadFont();

    /// <summary>
    /// Slash sequences are included because a slash starts a command in FontStashSharp's markup;
    /// other cases cover malformed tags, adjacent tags, a trailing tag and an empty text.
    /// </summary>
    [Theory]
    [InlineData("Fuel: 184825 lbs", true, 1f)]
    [InlineData("<#1BEC00>Altitude: 32808 ft", true, 1f)]
    [InlineData("Engine 1: <#1BEC00>OK", true, 1f)]
    [InlineData("<#676363>Fuel Dump <#1BEC00>On", true, 0.5f)]
    [InlineData("<#FF000080>half, <#GG0000>not a tag, <#FF00>short", true, 0.3f)]
    [InlineData("a/b //n /c[red] <#FF0000>red<#00FF00>", true, 1f)]
    [InlineData("<#FF0000><#00FF00>two tags, one run", true, 1f)]
    [InlineData("<#FF0000>shown as written with rich text off", false, 1f)]
    [InlineData("", true, 1f)]
    public void A_line_has_the_runs_and_widths_of_the_same_text_as_markup(string text, bool richText, float alpha)
    {
        var markup = new RichTextLayout { Font = Font, Text = MyraMarkup.For(text, richText, alpha) };
        var line = new ColouredLine();
        line.Set(text, richText, alpha);

        Assert.Equal(markup.Size.X, line.Measure(Font));
        // The cast throws if the markup yields anything but text, such as an image chunk.
        var chunks = markup.Lines.SelectMany(l => l.Chunks).Cast<TextChunk>();
        // Runs must agree in number, order, text, colour and width, with no tolerance.
        Assert.Equal(
            chunks.Select(c => (c.Text, c.Color, c.Size.X)),
            line.Runs.Select((r, i) => (line.RunText(i).ToString(), r.Color, r.Width)));
    }

    private static SpriteFontBase LoadFont()
    {
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", FontLibrary.RegularPath)));
        return system.GetFont(32);
    }
}
