/*
 * Checks how MyraMarkup turns game text with colour tags into Myra's markup commands. Slashes are
 * doubled so that Myra shows them instead of reading a command, and valid tags become /c commands
 * with premultiplied colours. The last test feeds the result back through Myra's colour parser to
 * show that both sides agree.
 */
using Detective.Desktop.Text;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Tests.Text;

public sealed class MyraMarkupTests
{
    /// <summary>
    /// A tag needs six or eight hex digits, otherwise it stays as text. With alpha 80, green FF
    /// becomes 255 * 128 / 255 = 128, written 80.
    /// </summary>
    [Theory]
    [InlineData("a/b /n /c[red] <#FF0000>red", "a//b //n //c[red] /c[#FF0000FF]red")]
    [InlineData("50/50, no tags", "50//50, no tags")]
    [InlineData("Hi <#112233>there", "Hi /c[#112233FF]there")]
    [InlineData("<#FF0000>a<#0000ff>b", "/c[#FF0000FF]a/c[#0000FFFF]b")]
    [InlineData("<#00FF0080>half", "/c[#00800080]half")]
    [InlineData("<#FF0000>//", "/c[#FF0000FF]////")]
    [InlineData("<#GG0000>not a tag /", "<#GG0000>not a tag //")]
    [InlineData("<#FF00>short", "<#FF00>short")]
    [InlineData("", "")]
    public void Rich_text_turns_only_colour_tags_into_commands(string text, string markup) =>
        Assert.Equal(markup, MyraMarkup.For(text, richText: true));

    // Myra draws premultiplied colours, and a tag's colour ignores the label's fade unless it is passed in.
    [Theory]
    [InlineData("<#FF0000>red and plain", 0.5f, "/c[#80000080]red and plain")]
    [InlineData("<#FF000080>faint", 0.5f, "/c[#40000040]faint")]
    [InlineData("<#FF0000>gone", 0f, "/c[#00000000]gone")]
    public void A_fading_label_fades_its_colour_tags_too(string text, float alpha, string markup) =>
        Assert.Equal(markup, MyraMarkup.For(text, richText: true, alpha));

    /// <summary>
    /// With rich text off the tag is left alone, but slashes are still doubled, since Myra would
    /// read them as commands.
    /// </summary>
    [Theory]
    [InlineData("<#FF0000>a/b", "<#FF0000>a//b")]
    [InlineData("/c[#FF0000]x /n", "//c[#FF0000]x //n")]
    public void Plain_text_is_shown_exactly_as_written(string text, string markup) =>
        Assert.Equal(markup, MyraMarkup.For(text, richText: false));

    [Theory]
    [InlineData("<#FF0000>x", 255, 0, 0, 255)]
    [InlineData("<#00FF0080>x", 0, 128, 0, 128)]
    [InlineData("<#0a141e>x", 10, 20, 30, 255)]
    public void Colour_commands_read_back_as_the_tag_colour(string text, int r, int g, int b, int a)
    {
        var markup = MyraMarkup.FromRichText(text);
        // Skips the three characters of "/c[" and stops before the bracket, leaving a name such as
        // #FF0000FF.
        var name = markup[3..markup.IndexOf(']', StringComparison.Ordinal)];

        Assert.Equal(new Color(r, g, b, a), ColorStorage.FromName(name));
    }
}
