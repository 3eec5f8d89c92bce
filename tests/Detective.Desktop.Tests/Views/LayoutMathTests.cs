/*
 * Checks two small pure functions of the views: fitting a picture centred in a rectangle, and
 * recognising the line feed that Enter adds to a text.
 */
using Detective.Desktop.Views;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Tests.Views;

public sealed class LayoutMathTests
{
    /// <summary>
    /// A 200 by 100 picture in 100 by 200 is halved to 100 by 50, leaving 75 above. A picture
    /// without size fills the rectangle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 200, 200, 100, 0, 75, 100, 50)]
    [InlineData(10, 10, 200, 100, 50, 100, 85, 10, 50, 100)]
    [InlineData(0, 0, 80, 80, 40, 40, 0, 0, 80, 80)]
    [InlineData(5, 5, 80, 60, 0, 0, 5, 5, 80, 60)]
    public void Pictures_keeping_their_proportions_fit_centred(int x, int y, int w, int h, int pictureWidth, int pictureHeight, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new Rectangle(ex, ey, ew, eh), PictureWidget.FitCentred(new Rectangle(x, y, w, h), pictureWidth, pictureHeight));

    /// <summary>
    /// The feed may land anywhere, and null counts as empty text.
    /// </summary>
    [Theory]
    [InlineData("ab", "ab\n", true)]
    [InlineData("ab", "a\nb", true)]
    [InlineData("ab", "abc", false)]
    [InlineData("a\nb", "a\nb\nc", false)]
    [InlineData(null, "\n", true)]
    public void Only_the_line_feed_typed_by_enter_is_dropped(string? before, string after, bool dropped) =>
        Assert.Equal(dropped, TextInputView.IsOneLineFeedMore(before, after));
}
