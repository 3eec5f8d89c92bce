/*
 * Animation styles copied from the service through each request to its view.
 */
namespace Detective.Ui.Notifications;

public enum NotificationAnimation
{
    Pop,
    Fade,
    Shake,
    SlideLeft,
    SlideRight,
    SlideUp,
    SlideDown,
}
