using Detective.Engine;
using Detective.Flow;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The chat's "Show" control: lists the items the player holds and shows the one picked to the entity of the
/// open chat, as the ordinary message "I show you " + name + ".", whose request also tells the model what it is.
/// </summary>
public sealed class UIShowItem : Component, IFrameUpdatable
{
    public const string Caption = "Show";

    private const float CellWidth = 326;

    public UIChatManager Chat = null!;
    public Button ShowButton = null!;

    /// <summary>The list of held items, hidden until the control is pressed.</summary>
    public Node Picker = null!;
    public Node Cells = null!;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("Showing an item needs the game coordinator.");

    /// <summary>Puts the control at the end of the chat's title bar and its list under the bar.</summary>
    public static UIShowItem Install(Node titleBar, Node pane, UIChatManager chat)
    {
        var button = titleBar.Add(new Button("ShowButton", Caption) { Size = new(170, 100), FontSize = 38, Background = ScreenStyle.Gold.WithAlpha(0.35f), VerticalAlign = Align.Center });
        var picker = new Node("ShowPicker") { Layout = LayoutKind.Vertical, Padding = new Thickness(30, 20, 30, 20), Spacing = 16, Background = ScreenStyle.Row };
        pane.AddChild(picker, titleBar.IndexInParent + 1);
        picker.Add(new Label("ShowPrompt", "Which item do you show?") { FontSize = 34, Color = ScreenStyle.Muted, Wrap = false });
        var cells = picker.Add(new Node("ShowCells") { Layout = LayoutKind.Grid, GridColumns = 3, Spacing = 20 });
        var control = new UIShowItem { Chat = chat, ShowButton = button, Picker = picker, Cells = cells };
        pane.AddComponent(control);
        return control;
    }

    /// <summary>The held items that can be shown: every available item but the one being talked to.</summary>
    public IEnumerable<AICharacter> Showable() =>
        Coordinator.ChatManager.AvailableItems.Where(item => item.Name != Chat.CurrentCharacterChat);

    /// <summary>Bound to the control: opens the list of held items, or closes it again.</summary>
    public void Toggle()
    {
        if (Picker.ActiveSelf)
        {
            Close();
            return;
        }

        Cells.DestroyChildren();
        foreach (var item in Showable())
        {
            var name = item.Name;
            var cell = Cells.Add(new Button("ShowCell") { Size = new(CellWidth, 0), Layout = LayoutKind.Vertical, Padding = new Thickness(16, 20, 16, 20), Background = ScreenStyle.EntityBubble, VerticalAlign = Align.Stretch });
            cell.Add(new Label("Name", name) { FontSize = 34, Bold = true, TextAlign = TextAlign.Center, RichText = false });
            cell.Clicked += () => Show(name);
        }

        Picker.SetActive(true);
        KeepChatAtEnd();
    }

    /// <summary>Shows the held item called <paramref name="name"/> to the entity of the open chat; false when no such item is held or a message is on its way.</summary>
    public bool Show(string name)
    {
        Close();
        var item = Showable().FirstOrDefault(i => i.Name == name);
        if (item is null || Chat.isSendingMessage)
        {
            return false;
        }

        Coordinator.ChatManager.ShowItem(item);
        Chat.SendChatMessage(ShownItem.Text(item.Name));
        return true;
    }

    // The picker takes height from the messages: the newest stays in view, and typing goes on in the chat box.
    private void Close()
    {
        Picker.SetActive(false);
        KeepChatAtEnd();
        Chat.ChatInputField.FocusRequested = true;
    }

    private void KeepChatAtEnd() => (Chat.ChatContentHolder as ScrollList)?.Scroll(ScrollCommand.End);

    // Every frame while the chat is open, so it walks the list without making anything.
    public void Update(float deltaSeconds)
    {
        var items = Coordinator.ChatManager.AvailableItems;
        var any = false;
        for (var i = 0; i < items.Count && !any; i++)
        {
            any = items[i].Name != Chat.CurrentCharacterChat;
        }

        ShowButton.SetActive(any);
        if (!any && Picker.ActiveSelf)
        {
            Picker.SetActive(false);
        }
    }

    protected internal override void Awake()
    {
        ShowButton.Clicked += Toggle;
        ShowButton.SetActive(false);
        Picker.SetActive(false);
    }
}
