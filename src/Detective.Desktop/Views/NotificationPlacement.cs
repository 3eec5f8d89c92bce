using Detective.Ui.Notifications;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>Places a shown notification at its edge of the canvas and turns its progress into its animation style.</summary>
public static class NotificationPlacement
{
    private const float ShakeAmplitude = 30f;
    private const float ShakeWaves = 3f;

    public static HorizontalAlignment Horizontal(NotificationPosition position) => position switch
    {
        NotificationPosition.TopLeft or NotificationPosition.BottomLeft => HorizontalAlignment.Left,
        NotificationPosition.TopRight or NotificationPosition.BottomRight => HorizontalAlignment.Right,
        _ => HorizontalAlignment.Center,
    };

    public static VerticalAlignment Vertical(NotificationPosition position) => position switch
    {
        NotificationPosition.BottomLeft or NotificationPosition.BottomMiddle or NotificationPosition.BottomRight => VerticalAlignment.Bottom,
        _ => VerticalAlignment.Top,
    };

    /// <summary>
    /// The pose at <paramref name="shown"/> (0 out, 1 in) for a notification of <paramref name="size"/>;
    /// slides start one size away, so they enter from just beyond where they rest.
    /// </summary>
    public static NotificationPose Pose(NotificationAnimation animation, float shown, Vector2 size)
    {
        var t = Math.Clamp(shown, 0f, 1f);
        var away = 1f - t;
        return animation switch
        {
            NotificationAnimation.Pop => new NotificationPose(Vector2.Zero, t, 1f),
            NotificationAnimation.Fade => new NotificationPose(Vector2.Zero, 1f, t),
            NotificationAnimation.Shake => new NotificationPose(new Vector2(MathF.Sin(t * ShakeWaves * MathF.Tau) * ShakeAmplitude * away, 0f), 1f, t),
            NotificationAnimation.SlideLeft => new NotificationPose(new Vector2(size.X * away, 0f), 1f, 1f),
            NotificationAnimation.SlideRight => new NotificationPose(new Vector2(-size.X * away, 0f), 1f, 1f),
            NotificationAnimation.SlideUp => new NotificationPose(new Vector2(0f, size.Y * away), 1f, 1f),
            NotificationAnimation.SlideDown => new NotificationPose(new Vector2(0f, -size.Y * away), 1f, 1f),
            _ => new NotificationPose(Vector2.Zero, 1f, t),
        };
    }
}
