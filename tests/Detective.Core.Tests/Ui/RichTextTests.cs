/*
 * Pins down the colour tag syntax of RichText: which character sequences count as tags, how tags
 * split a text into coloured runs, and how an escape character (U+001B) before a tag makes it show
 * as written. Strip, Parse and Escape are each checked against tables of inputs, and the last test
 * checks that labels, buttons and the transcript apply the same rules.
 */
using Detective.Diagnostics;
using Detective.Ui;

namespace Detective.Tests.Ui;

public sealed class RichTextTests
{
    /// <summary>
    /// Closing tags, wrong digit counts, non-hex digits and unfinished tags stay as text. Removing
    /// a tag does not join its neighbours into a new one, and an escape character is dropped even
    /// when no tag follows it.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain words", "plain words")]
    [InlineData("<#B71C00>red", "red")]
    [InlineData("a<#b71c00>b<#00FF0080>c", "abc")]
    [InlineData("<#B71C00>yes/no", "yes/no")]
    [InlineData("</#B71C00>", "</#B71C00>")]
    [InlineData("<#GGGGGG>x", "<#GGGGGG>x")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<#12345>five", "<#12345>five")]
    [InlineData("<#1234567>seven", "<#1234567>seven")]
    [InlineData("<#123456789>nine", "<#123456789>nine")]
    [InlineData("<# B71C00>", "<# B71C00>")]
    [InlineData("open <#B71C00", "open <#B71C00")]
    [InlineData("<<#B71C00>>", "<>")]
    [InlineData("said \u001B<#B71C00>red", "said <#B71C00>red")]
    [InlineData("stray \u001B mark", "stray  mark")]
    public void Strip_removes_colour_tags_of_six_or_eight_digits_and_nothing_else(string text, string expected)
    {
        Assert.Equal(expected, RichText.Strip(text));
    }

    /// <summary>
    /// Expected runs are written as text, a bar, then the colour, with "-" for none. Six digits
    /// gain an alpha of FF, the last of several adjacent tags wins, and a tag with no text after it
    /// gives no run.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("plain", new[] { "plain|-" })]
    [InlineData("Look <#B71C00>here<#00FF0080> now", new[] { "Look |-", "here|#B71C00FF", " now|#00FF0080" })]
    [InlineData("<#FF0000>", new string[0])]
    [InlineData("<#FF0000><#00ff00>x", new[] { "x|#00FF00FF" })]
    [InlineData("<#FF0000>a/b</#FF0000>", new[] { "a/b</#FF0000>|#FF0000FF" })]
    [InlineData("<b>a</b><#GGGGGG>", new[] { "<b>a</b><#GGGGGG>|-" })]
    [InlineData("<#FF0000>a \u001B<#00FF00>b", new[] { "a <#00FF00>b|#FF0000FF" })]
    public void Parse_splits_text_into_runs_coloured_by_the_tag_before_them(string text, string[] expected)
    {
        var spans = RichText.Parse(text).Select(s => s.Text + "|" + (s.Color?.ToHex() ?? "-"));

        Assert.Equal(expected, spans);
    }

    /// <summary>
    /// Escaping a text twice must not double the marks, and stray marks are removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("It was <#B71C00>red", "It was \u001B<#B71C00>red")]
    [InlineData("already \u001B<#B71C00>", "already \u001B<#B71C00>")]
    [InlineData("stray \u001B", "stray ")]
    public void An_escaped_text_shows_every_tag_as_written(string text, string escaped)
    {
        Assert.Equal(escaped, RichText.Escape(text));
        // A coloured run becomes "!", so a tag that survived escaping and was parsed as a colour
        // would break the equality.
        Assert.Equal(RichText.Unescape(escaped), string.Concat(RichText.Parse(escaped).Select(s => s.Color is null ? s.Text : "!")));
    }

    [Fact]
    public void Labels_buttons_and_the_transcript_show_the_text_without_its_tags()
    {
        var lines = new List<string>();
        var transcript = new Transcript();
        // The listener receives the text already stripped. The closing tag stays because it
        // carries no digits and so is not a colour tag.
        transcript.LineWritten += (_, text) => lines.Add(text);

        transcript.Write("story", "The <#B71C00>knife</#> is gone");

        Assert.Equal(["The knife</#> is gone"], lines);
        Assert.Equal("A clue", new Label(text: "A <#B71C00>clue").PlainText);
        Assert.Equal("A <#B71C00>clue", new Label(text: "A <#B71C00>clue") { RichText = false }.PlainText);
        Assert.Equal("Go", new Button(text: "<#00FF00>Go").Caption);
    }
}
