using Detective.Flow;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>The chat screen's pieces: the pane itself, the two speech bubbles and the waiting indicator.</summary>
public static class ChatTemplates
{
    private const float AvatarSize = 110;

    // A long question wraps and the box grows to this many lines before it scrolls.
    private const int InputLines = 4;

    // A scroll list gives its rows as much width as they ask for, so a share of the width would grow
    // with the text and run off the screen; bubbles have a set width and wrap inside it. What is left
    // of the list's width keeps a bubble off the far side, so the two speakers read as two columns.
    private const float BubbleWidth = 720;

    /// <summary>A bubble of the entity: its picture on the left.</summary>
    public static Node LeftBubble() => Bubble("ChatLeftItem", left: true);

    /// <summary>A bubble of the player: the avatar on the right.</summary>
    public static Node RightBubble() => Bubble("ChatRightItem", left: false);

    /// <summary>The waiting indicator: a small entity bubble of dots.</summary>
    public static Node Points()
    {
        var row = new Node("ChatPoints") { Layout = LayoutKind.Horizontal, Padding = new Thickness(AvatarSize + 20, 0, 0, 0) };
        row.Add(new Label("Dots", "• • •") { FontSize = 44, Bold = true, Wrap = false, Color = ScreenStyle.Muted, Background = ScreenStyle.EntityBubble, Padding = new Thickness(30, 14, 30, 14) });
        return row;
    }

    /// <summary>
    /// Builds the chat pane into the detail pane of <paramref name="panel"/>: title bar with the back
    /// control, evidence and action buttons, the bubble list, and the input with its send control.
    /// </summary>
    public static UIChatManager Pane(SlidingPanel panel)
    {
        var pane = panel.Second.Add(ScreenStyle.Panel("SliderImage", ScreenStyle.Pane));
        pane.Layout = LayoutKind.Vertical;
        pane.Fill = 1;

        var top = pane.Add(ScreenStyle.Panel("TopBarBG", ScreenStyle.Row));
        top.Layout = LayoutKind.Horizontal;
        top.Padding = new Thickness(30, 40, 40, 24);
        top.Spacing = 28;
        var back = top.Add(new Button("Back", "Back") { Size = new(170, 100), FontSize = 38, Background = new Rgba(0f, 0f, 0f, 0.25f), VerticalAlign = Align.Center });
        top.Add(Portrait.Frame("EntityPortrait", AvatarSize, out var entityAvatar));
        // A long name wraps within its share rather than running under the Show control at the bar's end.
        var entityName = top.Add(new Label("EntityName") { FontSize = 50, Bold = true, Fill = 1, VerticalAlign = Align.Center });

        var actions = pane.Add(new Node("Actions") { Layout = LayoutKind.Horizontal, Padding = new Thickness(40, 20, 40, 0), Spacing = 20 });
        var evidence = actions.Add(new Node("Evidence") { Layout = LayoutKind.Vertical, Fill = 1, Spacing = 10, VerticalAlign = Align.Center });
        var evidenceLine = evidence.Add(new Node("EvidenceLine") { Layout = LayoutKind.Horizontal });
        evidenceLine.Add(new Label("EvidenceCaption", "Evidence") { FontSize = 34, Fill = 1, Wrap = false, Color = ScreenStyle.Muted });
        var evidenceText = evidenceLine.Add(new Label("EvidenceText", "0%") { FontSize = 34, Bold = true, Wrap = false, Color = ScreenStyle.Gold });
        var bar = evidence.Add(new Image("EvidenceProgressBar") { Size = new(0, 24), ShowColorWithoutPicture = true, Color = ScreenStyle.Gold, Background = ScreenStyle.Row, FillAmount = 0 });
        var hint = evidence.Add(new Label("EvidenceHint", Story.StoryVisualInfo.DefaultEvidenceHint) { FontSize = 26, Color = ScreenStyle.Muted });
        evidence.SetActive(false);
        var primary = actions.Add(ActionButton("PrimaryAction", ScreenStyle.Accent));
        var secondary = actions.Add(ActionButton("SecondaryAction", new Rgba(0.25f, 0.3f, 0.42f)));

        var messages = pane.Add(new ScrollList("ChatContentHolder") { Fill = 1, Padding = new Thickness(30, 30, 30, 30), Spacing = 26 });

        var bottom = pane.Add(ScreenStyle.Panel("BottomBarBG", ScreenStyle.Row));
        bottom.Layout = LayoutKind.Horizontal;
        bottom.Padding = new Thickness(30, 24, 30, 40);
        bottom.Spacing = 20;
        var input = bottom.Add(new TextInput("ChatInputField") { Fill = 1, Size = new(0, 110), FontSize = 40, Placeholder = "Ask a question…", Multiline = true, MaxLines = InputLines, Padding = new Thickness(24, 0, 24, 0) });
        var send = bottom.Add(new Button("Send", "Send") { Size = new(200, 110), FontSize = 42, Background = PopupTemplates.OkColor, VerticalAlign = Align.End });

        var chat = new UIChatManager
        {
            ChatContentHolder = messages,
            DetailPanel = panel,
            CharacterActionButtonInfo = primary.GetComponent<GenericUIItem>(),
            SecondaryActionButtonInfo = secondary.GetComponent<GenericUIItem>(),
            ChatInputField = input,
            EvidenceText = evidenceText,
            EvidenceProgressBar = bar,
            EvidenceHint = hint,
            Viewport = messages,
            SliderImage = pane,
            BottomBarBG = bottom,
            TopBarBG = top,
            EntityName = entityName,
            EntityAvatar = entityAvatar,
        };
        pane.AddComponent(chat);
        UIShowItem.Install(top, pane, chat);
        send.Clicked += chat.SendChatMessage;
        input.Submitted += _ => chat.SendChatMessage();
        back.Clicked += chat.Back;
        return chat;
    }

    private static Button ActionButton(string name, Rgba color)
    {
        var button = new Button(name) { Size = new(230, 96), Background = color, Layout = LayoutKind.Vertical, Padding = new Thickness(0, 24, 0, 0), VerticalAlign = Align.Center };
        var label = button.Add(new Label("Name") { FontSize = 38, Bold = true, TextAlign = TextAlign.Center, Wrap = false });
        button.AddComponent(new GenericUIItem { Name = label, ActionButton = button, MainObject = button });
        button.SetActive(false);
        return button;
    }

    private static Node Bubble(string name, bool left)
    {
        var row = new Node(name) { Layout = LayoutKind.Horizontal, Spacing = 20 };
        var frame = Portrait.Frame("Portrait", AvatarSize, out var avatar);
        var bubble = new Button("Bubble") { Size = new(BubbleWidth, 0), Layout = LayoutKind.Vertical, Padding = new Thickness(30, 22, 30, 22), Background = left ? ScreenStyle.EntityBubble : ScreenStyle.PlayerBubble };
        // Authored lines may colour words; what the service or the player wrote arrives escaped and shows as written.
        var message = bubble.Add(new Label("Message") { FontSize = 40 });
        if (left)
        {
            row.Add(frame);
            row.Add(bubble);
        }
        else
        {
            row.HorizontalAlign = Align.End;
            row.Add(bubble);
            row.Add(frame);
        }

        var item = new UIChatItem { Message = message, Avatar = avatar };
        row.AddComponent(item);
        bubble.Clicked += item.CopyTextToClipboard;
        return row;
    }
}
