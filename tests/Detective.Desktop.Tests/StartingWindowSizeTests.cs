using Detective.Desktop.Platform;

namespace Detective.Desktop.Tests;

public sealed class StartingWindowSizeTests
{
    [Theory]
    [InlineData(1920, 1040, 540, 960)] // room enough: the default
    [InlineData(1366, 728, 383, 680)] // a laptop with its task bar: shrunk to fit, in the same shape
    [InlineData(1280, 1008, 540, 960)] // exactly enough room for the default and its frame
    [InlineData(400, 1200, 400, 711)] // a narrow screen limits the width instead
    [InlineData(640, 400, 270, 480)] // too small to read: the smallest readable size
    [InlineData(0, 0, 540, 960)] // SDL could not tell
    public void Fits_the_usable_screen_in_portrait_shape(int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), StartingWindowSize.Fit(screenWidth, screenHeight));
}
