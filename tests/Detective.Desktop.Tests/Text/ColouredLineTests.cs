/*
 * Checks ColouredLine against Myra's own layout of the same text, and checks that re-reading a
 * changed line costs no managed memory. The first test turns the text into markup with MyraMarkup
 * and compares runs, colours and widths; the second runs Readings twice and measures the second
 * pass. Both use one shared font.
 */
using System.Globalization;
using Detective.Desktop.Text;
using FontStashSharp;
using FontStashSharp.RichText;

namespace Detective.Desktop.Tests.Text;

/// <summary>A line read from characters is laid out as Myra lays out the same text given as markup.</summary>
public sealed class ColouredLineTests
{
    /// <summary>
    /// Shared by the tests, so glyphs cached by one stay cached for the next.
    /// </summary>
    private static readonly SpriteFontBase Font = LoadFont();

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

        // Widths are compared exactly, without a tolerance: both sides must add up glyphs and
        // kerning alike.
        Assert.Equal(markup.Size.X, line.Measure(Font));
        // The cast fails the test if the markup produces a chunk that is not text, for example
        // from an unescaped command.
        var chunks = markup.Lines.SelectMany(l => l.Chunks).Cast<TextChunk>();
        Assert.Equal(
            chunks.Select(c => (c.Text, c.Color, c.Size.X)),
            line.Runs.Select((r, i) => (line.RunText(i).ToString(), r.Color, r.Width)));
    }

    [Fact]
    public void Reading_and_measuring_a_changed_line_allocates_nothing()
    {
        var line = new ColouredLine();

        // The first pass fills the font's caches of glyphs and kerning pairs; the second is the steady state.
        Readings(line);
        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var widths = Readings(line);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(widths > 0);
    }

    private static SpriteFontBase LoadFont()
    {
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", FontLibrary.RegularPath)));
        return system.GetFont(32);
    }

    // A fuel readout falling through a thousand pounds, as the cockpit shows it.
    private static long Readings(ColouredLine line)
    {
        // The buffer is on the stack, so the measurement sees no allocation from the test's own
        // text.
        Span<char> text = stackalloc char[32];
        "<#1BEC00>Fuel: ".CopyTo(text);
        var widths = 0L;
        // Steps of 7 give 143 different readings, 200000 down to 199006, each with six digits.
        for (var fuel = 200_000; fuel > 199_000; fuel -= 7)
        {
            // The prefix takes 15 characters, 9 for the tag and 6 for the label, so the digits
            // start at index 15.
            fuel.TryFormat(text[15..], out var digits, default, CultureInfo.InvariantCulture);
            line.Set(text[..(15 + digits)], richText: true, tagAlpha: 1f);
            widths += line.Measure(Font);
        }

        return widths;
    }
}
