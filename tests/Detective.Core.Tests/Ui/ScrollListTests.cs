using Detective.Ui;

namespace Detective.Tests.Ui;

public sealed class ScrollListTests
{
    // A window 1000 high over content that scrolls up to 3000.
    [Theory]
    [InlineData(ScrollCommand.NewestEntry, 0f, 2800f, 2800f)] // a short newest entry: the end, where it fits
    [InlineData(ScrollCommand.NewestEntry, 0f, 1500f, 1500f)] // a long answer: its start at the top, not its end
    [InlineData(ScrollCommand.NewestEntry, 0f, -20f, 0f)]
    [InlineData(ScrollCommand.PageDown, 500f, 0f, 1400f)]
    [InlineData(ScrollCommand.PageDown, 2500f, 0f, 3000f)]
    [InlineData(ScrollCommand.PageUp, 500f, 0f, 0f)]
    [InlineData(ScrollCommand.PageUp, 2000f, 0f, 1100f)]
    [InlineData(ScrollCommand.Start, 2000f, 0f, 0f)]
    [InlineData(ScrollCommand.End, 200f, 0f, 3000f)]
    [InlineData(ScrollCommand.None, 700f, 0f, 700f)]
    public void Scrolls_land_inside_the_content(ScrollCommand command, float position, float newestTop, float expected) =>
        Assert.Equal(expected, ScrollList.Target(command, position, 1000f, 3000f, newestTop), 3);

    [Fact]
    public void Content_shorter_than_its_window_never_scrolls() =>
        Assert.Equal(0f, ScrollList.Target(ScrollCommand.End, 0f, 1000f, -50f, 0f));

    [Fact]
    public void One_notch_of_the_wheel_scrolls_three_lines() =>
        Assert.Equal(144f, ScrollList.WheelDistance(1f, 48f));
}
