/*
 * Checks how DesktopOptions.Parse turns command-line arguments into settings, which values it
 * fills in when an option is left out, and which arguments it refuses with an ArgumentException.
 */
namespace Detective.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var options = DesktopOptions.Parse(["--script", "s.txt", "--screenshot", "shot.png", "--frames", "30", "--measure-fps", "2.5", "--window", "1280x720", "--no-vsync", "--verbose"]);

        Assert.Equal("s.txt", options.ScriptPath);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(30, options.FrameTarget);
        Assert.Equal(2.5, options.MeasureFpsSeconds);
        Assert.Equal((1280, 720), options.WindowSize);
        Assert.True(options.RunsToCompletion);
        Assert.True(options.NoVsync);
        Assert.True(options.Verbose);
    }

    [Fact]
    public void A_screenshot_alone_is_taken_after_the_first_frame()
    {
        var options = DesktopOptions.Parse(["--screenshot", "shot.png"]);

        // With no "--frames" given, asking for a screenshot sets the target to 1 frame, and the
        // run ends by itself.
        Assert.Equal(1, options.FrameTarget);
        Assert.True(options.RunsToCompletion);
    }

    [Fact]
    public void A_script_alone_leaves_the_window_to_the_script()
    {
        var options = DesktopOptions.Parse(["--script", "s.txt"]);

        // Without a frame target the run has no end of its own, so the script has to quit.
        Assert.Null(options.FrameTarget);
        Assert.False(options.RunsToCompletion);
    }

    /// <summary>
    /// "--screenshot" followed by "--frames" counts as a missing path, not as a file of that name.
    /// NaN and Infinity are valid doubles, so parsing the number is not enough to reject them.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "99x960")]
    [InlineData("--window", "540x-960")]
    [InlineData("--script")]
    [InlineData("--screenshot", "--frames", "3")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-4")]
    [InlineData("--frames", "3.5")]
    [InlineData("--measure-fps", "0")]
    [InlineData("--measure-fps", "NaN")]
    [InlineData("--measure-fps", "Infinity")]
    public void Rejects_unknown_options_and_bad_values(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
}
