/*
 * Checks how CanvasFit.For places the 1080 by 1920 canvas in a window: the smaller side ratio is
 * the scale, and the space left over is halved into offsets.
 */
using Detective.Desktop.Graphics;

namespace Detective.Desktop.Tests.Graphics;

public sealed class CanvasFitTests
{
    /// <summary>
    /// The square row: 1000/1920 = 0.5208 is the smaller ratio, so the canvas is 562.5 wide and
    /// half the remaining 437.5 rounds to 219.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]
    [InlineData(540, 1920, 0.5f, 0, 480)]
    [InlineData(1000, 1000, 0.5208333f, 219, 0)]
    public void Fits_the_canvas_whole_and_centres_it(int width, int height, float scale, int offsetX, int offsetY)
    {
        var fit = CanvasFit.For(width, height);

        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal((offsetX, offsetY), (fit.OffsetX, fit.OffsetY));
        Assert.Equal((1080, 1920), (fit.DesktopBounds.Width, fit.DesktopBounds.Height));
    }

    [Fact]
    public void A_minimised_window_keeps_a_usable_scale()
    {
        var fit = CanvasFit.For(0, 0);

        Assert.True(fit.Scale > 0f);
        Assert.Equal((0, 0), (fit.OffsetX, fit.OffsetY));
    }
}
