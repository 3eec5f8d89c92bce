using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Flow;

/// <summary>The game's notification table: one look per kind (new character, location, item).</summary>
public static class NotificationTemplates
{
    /// <summary>The height of a panel's title bar, which a notification rests below.</summary>
    public const float TitleBarClearance = 190f;

    private static readonly Rgba[] KindColors =
    [
        new(0.55f, 0.16f, 0.1f),
        new(0.16f, 0.38f, 0.3f),
        new(0.42f, 0.32f, 0.1f),
    ];

    /// <summary>Fills the service's table, indexed by <see cref="AINotificationType"/>.</summary>
    public static void Install(NotificationService service)
    {
        service.Kinds.Clear();
        foreach (var color in KindColors)
        {
            service.Kinds.Add(new NotificationKind { Color = color, Template = () => Build(color) });
        }

        service.Position = NotificationPosition.TopMiddle;
        service.Animation = NotificationAnimation.SlideDown;
    }

    private static Node Build(Rgba color)
    {
        var root = new Node("Notification")
        {
            Size = new(900, 0),
            // Below the panels' title bars, so a panel's title and its X stay in view.
            Margin = new Thickness(0, TitleBarClearance, 0, 0),
            Layout = LayoutKind.Vertical,
            Padding = new Thickness(40, 24, 40, 28),
            Spacing = 8,
            Background = color,
        };
        var title = root.Add(new Label("Tittle") { FontSize = 38, Bold = true, TextAlign = TextAlign.Center });
        var message = root.Add(new Label("Message") { FontSize = 44, TextAlign = TextAlign.Center });
        root.AddComponent(new NotificationView { Title = title, Message = message });
        return root;
    }
}
