using Detective.Ui;

namespace Detective.Ui.Notifications;

/// <summary>A notification waiting in the queue.</summary>
public sealed record NotificationRequest(
    NodeTemplate Template,
    Node Canvas,
    NotificationAnimation Animation,
    NotificationPosition Position,
    float Duration,
    string Title,
    string Message,
    NotificationKind Kind);
