using Detective.Flow;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Screens;

/// <summary>
/// The popup a map marker opens: the location's name, picture and description, the control that talks to
/// it (or enters its inner story) and the chat screen on the detail pane.
/// </summary>
public sealed class UIMapChat : Component
{
    public Node ChatContentHolder = null!;
    public TextInput ChatInputField = null!;
    public Label Name = null!;
    public Label Description = null!;
    public Image Avatar = null!;
    public PopupWindow ChatPopup = null!;

    /// <summary>Talks to the location, or enters it when it holds an inner story; its caption says which.</summary>
    public Button ChatButton = null!;

    /// <summary>The two panes: the location's details, then the chat.</summary>
    public SlidingPanel DetailPanel = null!;

    /// <summary>The map chat popup, with the chat screen built into its detail pane.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("MapChat", out var popup);
        var bar = root.Add(ScreenStyle.Panel("TopBarBG", ScreenStyle.Bar));
        bar.Layout = LayoutKind.Horizontal;
        bar.Padding = new Thickness(50, 50, 30, 30);
        bar.Spacing = 20;
        var name = bar.Add(new Label("Name") { FontSize = 56, Bold = true, Fill = 1, Wrap = false, VerticalAlign = Align.Center });
        var close = bar.Add(new Button("Close", "X") { Size = new(110, 100), FontSize = 48, Background = ScreenStyle.Bar.WithAlpha(0), VerticalAlign = Align.Center });
        var panel = root.Add(ScreenStyle.Slider());
        var detailsPane = panel.First.Add(ScreenStyle.Panel("SliderBG", ScreenStyle.Background));
        detailsPane.Fill = 1;
        detailsPane.Layout = LayoutKind.Vertical;
        var details = detailsPane.Add(new Node("Details") { Layout = LayoutKind.Vertical, Fill = 1, Padding = new Thickness(70, 70, 70, 80), Spacing = 50 });
        var frame = details.Add(Portrait.Frame("Portrait", 480, out var avatar));
        frame.HorizontalAlign = Align.Center;
        var description = details.Add(new Label("Description") { FontSize = 42, Color = ScreenStyle.Muted, TextAlign = TextAlign.Center });
        details.Add(new Node("Gap") { Fill = 1 });
        var talk = details.Add(new Button("ChatButton", "Talk") { Size = new(460, 130), FontSize = 46, HorizontalAlign = Align.Center, Background = PopupTemplates.OkColor });
        var chat = ChatTemplates.Pane(panel);

        // The story's chat colour reaches the same five images as in the list popups.
        chat.ScreenBackground = root;
        chat.SliderBG = detailsPane;
        var view = new UIMapChat
        {
            ChatContentHolder = chat.ChatContentHolder,
            ChatInputField = chat.ChatInputField,
            Name = name,
            Description = description,
            Avatar = avatar,
            ChatPopup = popup,
            ChatButton = talk,
            DetailPanel = panel,
        };
        root.AddComponent(view);
        close.Clicked += view.Close;
        talk.Clicked += view.OpenChat;
        panel.Slid += second =>
        {
            if (second)
            {
                view.OpenDetailedView();
            }
            else
            {
                view.Back();
            }
        };
        return root;
    }

    /// <summary>Closes the map chat, and the map with it when a story step waits to be told.</summary>
    public void Close()
    {
        if (GameManager.Instance?.UiMap is UIMap { IsDestroyed: false } map)
        {
            map.CloseDetailedWindow();
        }

        ChatPopup.Close();
    }

    public void OpenChat()
    {
        Description.SetActive(false);
        if (GameManager.Instance?.ChatManager.UiMap is UIMap { IsDestroyed: false } map)
        {
            map.OpenChat();
        }
    }

    public void OpenDetailedView() => Description.SetActive(false);

    public void Back() => Description.SetActive(true);
}
