namespace Detective.Runtime;

/// <summary>
/// The shown notification: its labels, and how far it has animated in (0 hidden, 1 fully shown),
/// which the front end turns into the slide, fade or pop of the service's animation style.
/// </summary>
public sealed class NotificationView : Component
{
    public Label? Title { get; set; }

    public Label? Message { get; set; }

    public Image? Icon { get; set; }

    /// <summary>From 0 (out) to 1 (in).</summary>
    public float Shown
    {
        get;
        internal set
        {
            if (field != value)
            {
                field = value;
                Node?.MarkChanged();
            }
        }
    }

    public NotificationAnimation Animation
    {
        get;
        internal set
        {
            if (field != value)
            {
                field = value;
                Node?.MarkChanged();
            }
        }
    }

    public NotificationPosition Position
    {
        get;
        internal set
        {
            if (field != value)
            {
                field = value;
                Node?.MarkChanged();
            }
        }
    }
}
