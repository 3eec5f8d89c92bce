namespace Detective.Runtime;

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
