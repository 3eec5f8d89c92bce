using Detective.Ui;

namespace Detective.Ui.Notifications;

/// <summary>An entry of the notification table: how notifications of one kind look.</summary>
public sealed class NotificationKind
{
    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>Content path of the kind's icon, or null.</summary>
    public string? Icon { get; init; }

    /// <summary>Builds the notification; its root carries a <see cref="NotificationView"/>.</summary>
    public required NodeTemplate Template { get; init; }
}
