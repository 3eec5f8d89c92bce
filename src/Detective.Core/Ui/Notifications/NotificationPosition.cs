namespace Detective.Runtime;

public enum NotificationPosition
{
    TopLeft,
    TopMiddle,
    TopRight,
    BottomLeft,
    BottomMiddle,
    BottomRight,
}
