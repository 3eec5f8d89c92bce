/*
 * Checks where a notification sits and how it moves in. Horizontal and Vertical turn a position
 * into Myra alignments, while Pose turns an animation, its progress from 0 to 1 and the
 * notification's size into an offset, scale and opacity.
 */
using Detective.Desktop.Views;
using Detective.Ui.Notifications;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Tests.Views;

public sealed class NotificationPlacementTests
{
    /// <summary>
    /// Width and height differ, so a slide that used the wrong one would show.
    /// </summary>
    private static readonly Vector2 Size = new(700, 120);

    [Theory]
    [InlineData(NotificationPosition.TopLeft, HorizontalAlignment.Left, VerticalAlignment.Top)]
    [InlineData(NotificationPosition.TopMiddle, HorizontalAlignment.Center, VerticalAlignment.Top)]
    [InlineData(NotificationPosition.TopRight, HorizontalAlignment.Right, VerticalAlignment.Top)]
    [InlineData(NotificationPosition.BottomLeft, HorizontalAlignment.Left, VerticalAlignment.Bottom)]
    [InlineData(NotificationPosition.BottomMiddle, HorizontalAlignment.Center, VerticalAlignment.Bottom)]
    [InlineData(NotificationPosition.BottomRight, HorizontalAlignment.Right, VerticalAlignment.Bottom)]
    public void Sits_at_its_edge_of_the_canvas(NotificationPosition position, HorizontalAlignment horizontal, VerticalAlignment vertical) =>
        Assert.Equal((horizontal, vertical), (NotificationPlacement.Horizontal(position), NotificationPlacement.Vertical(position)));

    /// <summary>
    /// Slides start one full width or height away, on the side they move from: SlideLeft begins 700
    /// to the right. Pop starts at scale 0 and Fade at opacity 0, both in place.
    /// </summary>
    [Theory]
    [InlineData(NotificationAnimation.Pop, 0f, 0f, 0f, 1f)]
    [InlineData(NotificationAnimation.Fade, 0f, 0f, 1f, 0f)]
    [InlineData(NotificationAnimation.SlideLeft, 700f, 0f, 1f, 1f)]
    [InlineData(NotificationAnimation.SlideRight, -700f, 0f, 1f, 1f)]
    [InlineData(NotificationAnimation.SlideUp, 0f, 120f, 1f, 1f)]
    [InlineData(NotificationAnimation.SlideDown, 0f, -120f, 1f, 1f)]
    public void Starts_out_of_view_in_its_style(NotificationAnimation animation, float x, float y, float scale, float opacity)
    {
        var pose = NotificationPlacement.Pose(animation, 0f, Size);

        Assert.Equal(new NotificationPose(new Vector2(x, y), scale, opacity), pose);
    }

    [Fact]
    public void Every_style_ends_at_rest()
    {
        // Goes through the enum itself, so a newly added style is tested without a new row here.
        foreach (var animation in Enum.GetValues<NotificationAnimation>())
        {
            var pose = NotificationPlacement.Pose(animation, 1f, Size);

            // The offset may carry a tiny rounding error, but scale and opacity must be exactly 1.
            Assert.True(pose.Offset.Length() < 0.001f && pose.Scale == 1f && pose.Opacity == 1f, $"{animation} ends at {pose}");
        }
    }
}
