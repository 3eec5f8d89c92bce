using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Flow;

/// <summary>The game's notification table: one look per kind (new character, location, item).</summary>
public static class NotificationTemplates
{
    /// <summary>
    /// How far down a notification rests: below a panel's title bar, the chat's bar (Back, the name over two lines,
    /// Show) and its action row at the largest text size, so it never stands over them.
    /// </summary>
    public const float HeaderClearance = 540f;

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
        // Rising from below, it passes over the messages only; coming down, it would cross the bars above.
        service.Animation = NotificationAnimation.SlideUp;
    }

    private static Node Build(Rgba color)
    {
        var root = new Node("Notification")
        {
            Size = new(900, 0),
            // Below the panels' and the chat's bars, so their controls stay in view and in reach.
            Margin = new Thickness(0, HeaderClearance, 0, 0),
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
