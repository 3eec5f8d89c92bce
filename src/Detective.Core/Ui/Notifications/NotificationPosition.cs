/*
 * Screen places a request carries to the view it fills.
 */
namespace Detective.Ui.Notifications;

public enum NotificationPosition
{
    TopLeft,
    TopMiddle,
    TopRight,
    BottomLeft,
    BottomMiddle,
    BottomRight,
}
