using Detective.Ui;

namespace Detective.Ui.Notifications;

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
    public float Shown { get; internal set => Set(ref field, value); }

    public NotificationAnimation Animation { get; internal set => Set(ref field, value); }

    public NotificationPosition Position { get; internal set => Set(ref field, value); }

    // The front end redraws a notification only when its node is marked changed.
    private void Set<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            Node?.MarkChanged();
        }
    }
}
