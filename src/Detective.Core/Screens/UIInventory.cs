/*
 * Builds the inventory popup and drives it: Template lays out the grid, detail area and chat pane,
 * then attaches the component with its references filled in. Awake registers the screen with the
 * chat manager, takes over that manager's item dictionaries, fills the grid and selects a first
 * item. A touched cell comes back through SelectItem, which sets the name that OpenChat later acts
 * on. OpenChat then either starts a chat in UiChat or, for an item with an inner story, hands over
 * to EnterStory, which switches the coordinator's story and closes the popup.
 */
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Screens;

/// <summary>
/// The items behind the inventory button: a grid of the available items, the selected one's picture
/// and description, and its chat on the detail pane. An item that holds an inner story is entered
/// instead of questioned.
/// </summary>
public sealed class UIInventory : Component
{
    public SlidingPanel DetailPanel = null!;
    public NodeTemplate? ChatLeftItemTemplate;
    public NodeTemplate? ChatRightItemTemplate;

    /// <summary>Name of the selected item.</summary>
    public string CurrentCharacterChat = "";
    public TextInput? ChatInputField;
    public Node? ChatContentHolder;
    public Node ItemContentHolder = null!;
    public Image Avatar = null!;
    public Label Name = null!;
    public Label Description = null!;

    /// <summary>The <see cref="AICharacterType"/> whose registries the inventory shows.</summary>
    public int CharacterType;
    /// <summary>
    /// Starts empty and is replaced in Awake by the chat manager's dictionary for CharacterType;
    /// UiChat is given the same instance, so both look up the same items.
    /// </summary>
    public Dictionary<string, AICharacter> Availables = new(StringComparer.Ordinal);
    public Dictionary<string, AICharacter> All = new(StringComparer.Ordinal);
    public UIChatManager UiChat = null!;
    public PopupWindow MyPopup = null!;
    public NodeTemplate? Opener;
    public NodeTemplate ItemTemplate = ListTemplates.InventoryCell;

    /// <summary>The control that questions the selected item, or enters its story.</summary>
    public Button? ChatButton;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The inventory needs the game coordinator.");

    /// <summary>The inventory popup.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("Inventory", out var popup);
        var title = Coordinator.CurrentStory?.StoryVisualInfo.InventoryText is { Length: > 0 } text ? text : "Inventory";
        root.Add(ScreenStyle.TitleBar(title, popup, out _));
        var panel = root.Add(ScreenStyle.Slider());
        var itemsPane = panel.First.Add(ScreenStyle.Panel("SliderBG", ScreenStyle.Background));
        itemsPane.Fill = 1;
        itemsPane.Layout = LayoutKind.Vertical;

        var detail = itemsPane.Add(new Node("Detail") { Layout = LayoutKind.Horizontal, Padding = new Thickness(40), Spacing = 40, Background = ScreenStyle.Pane });
        detail.Add(Portrait.Frame("Portrait", 300, out var avatar));
        var texts = detail.Add(new Node("Texts") { Layout = LayoutKind.Vertical, Fill = 1, Spacing = 20 });
        var name = texts.Add(new Label("Name") { FontSize = 56, Bold = true });
        var description = texts.Add(new Label("Description") { FontSize = 38, Color = ScreenStyle.Muted });
        var chatButton = texts.Add(ScreenStyle.Pill("ChatButton", "Examine", PopupTemplates.OkColor));

        var grid = itemsPane.Add(new ScrollList("ItemContentHolder") { Layout = LayoutKind.Grid, GridColumns = 3, Fill = 1, Padding = new Thickness(30), Spacing = 24 });
        var chat = ChatTemplates.Pane(panel);
        // The chat pane works on nodes built here, so the grid, window root and items pane must
        // exist before they are handed to it.
        chat.CharacterContentHolder = grid;
        chat.ScreenBackground = root;
        chat.SliderBG = itemsPane;
        // Awake reads CharacterType, UiChat, DetailPanel and ItemContentHolder, so they are set
        // here, before the component is attached to the root.
        var inventory = new UIInventory
        {
            DetailPanel = panel,
            ChatInputField = chat.ChatInputField,
            ChatContentHolder = chat.ChatContentHolder,
            ItemContentHolder = grid,
            Avatar = avatar,
            Name = name,
            Description = description,
            CharacterType = (int)AICharacterType.item,
            UiChat = chat,
            MyPopup = popup,
            ChatButton = chatButton,
        };
        root.AddComponent(inventory);
        chatButton.Clicked += inventory.OpenChat;
        return root;
    }

    /// <summary>Adds the grid cell of <paramref name="item"/>.</summary>
    public void AddItem(AICharacter item)
    {
        var node = Scene.Instantiate(ItemTemplate, ItemContentHolder);
        node.Scale = 1f;
        if (node.GetComponentInChildren<UILocationItem>() is { } cell)
        {
            // This label text doubles as the cell's identity: a touched cell passes it to
            // SelectItem, and the highlight is matched against it. Showing anything but the item's
            // name would break both.
            cell.Name.Text = item.Name;
            Portrait.Show(cell.Avatar, item.Sprite, item.Name);
        }
    }

    /// <summary>Shows item <paramref name="name"/> in the detail area and makes it the one to question.</summary>
    public void SelectItem(string name) => SelectItem(name, true);

    /// <summary>
    /// With write false the selection changes without a transcript line, which Awake uses because
    /// it has already written one for each item.
    /// </summary>
    private void SelectItem(string name, bool write)
    {
        CurrentCharacterChat = name;
        UiChat.CurrentCharacterChat = name;
        // An unknown name gives null here, and the rest copes with it: the description becomes
        // empty, no sprite is passed and the button reads "Examine".
        var item = Coordinator.ChatManager.AllItemsDictionary.GetValueOrDefault(name);
        Name.Text = name;
        Description.Text = item?.Description ?? "";
        Portrait.Show(Avatar, item?.Sprite, name);
        if (ChatButton is not null)
        {
            ChatButton.Text = item is { InternalStory.Length: > 0 } ? "Enter" : "Examine";
        }

        foreach (var cell in ItemContentHolder.Children)
        {
            // Repaints the whole grid, so the previous selection loses its accent without being
            // remembered. A child without a UILocationItem yields null and gets the plain row
            // colour.
            cell.Background = cell.GetComponentInChildren<UILocationItem>()?.Name.Text == name ? ScreenStyle.Accent : ScreenStyle.Row;
        }

        if (write)
        {
            Scene.Transcript.Write("item", name + " | " + Description.Text);
        }
    }

    /// <summary>Bound to the chat control: questions the selected item, or enters the story it holds.</summary>
    public void OpenChat()
    {
        // Looks in Availables rather than All, so a selected name that is not available does
        // nothing.
        if (!Availables.TryGetValue(CurrentCharacterChat, out var item))
        {
            return;
        }

        // Stays hidden until DetailPanel slides back to its first pane, where the handler added in
        // Awake shows it again.
        Description.SetActive(false);
        item.OpenedChat();
        if (item.InternalStory.Length == 0)
        {
            UiChat.OpenChat(CurrentCharacterChat);
            Coordinator.AudioManager.PlayAmbient(item.AmbientSound, item.LoopAmbientSound);
            return;
        }

        EnterStory(item);
    }

    /// <summary>Bound to going back from the chat: the description shows again.</summary>
    public void BackButtonPressed() => Description.SetActive(true);

    protected internal override void Awake()
    {
        var coordinator = Coordinator;
        var chat = coordinator.ChatManager;
        (coordinator.UiGameHud as UIGameHud)?.InventoryDot.SetActive(false);
        // Cells find this screen through the chat manager's UiInventory, so a touch selects
        // nothing until this is set.
        chat.UiInventory = this;
        var kind = (AICharacterType)CharacterType;
        // A kind without a dictionary returns null, and the field then keeps its own empty one, so
        // the lookups below still work.
        All = chat.AllDictionary(kind) ?? All;
        Availables = chat.AvailableDictionary(kind) ?? Availables;
        UiChat.All = All;
        UiChat.Availables = Availables;
        // Distinct gives an item held under several keys a single cell, and ToArray takes a
        // snapshot so the loop does not depend on the dictionary staying unchanged.
        foreach (var item in Availables.Values.Distinct().ToArray())
        {
            AddItem(item);
            // Every cell held, not only the selected one, so a player without a window sees the whole grid.
            Scene.Transcript.Write("item", item.Name + " | " + item.Description);
        }

        DetailPanel.Slid += second =>
        {
            if (!second)
            {
                BackButtonPressed();
            }
        };
        if (chat.AvailableItems.Count > 0)
        {
            SelectItem(chat.AvailableItems[0].Name, false);
        }
    }

    private void EnterStory(AICharacter item)
    {
        var coordinator = Coordinator;
        // Checked before anything is switched: on an unknown story the popups, the preserve
        // settings and the current story stay as they are.
        if (coordinator.GetStoryInfo(item.InternalStory) is not { } story)
        {
            Scene.Services.Log.LogError($"Item {item.Name} holds the story \"{item.InternalStory}\", which does not exist; nothing was entered.");
            return;
        }

        // False only when the story has StartWithFirstStory set and has not been opened yet; the
        // calls below then receive true. A story without StartWithFirstStory counts as opened even
        // on the first visit, so they receive false.
        var opened = !story.StartWithFirstStory || coordinator.PersistenceManager.HasOpenedStory(story.Name);
        var log = Scene.Services.Log;
        log.Log("Setting inner story");
        var chat = coordinator.ChatManager;
        // The item's preserve settings go to the chat manager before the story changes, so they
        // are in place when SetStory or SetInnerStory runs.
        chat.PreserveItems = item.PreserveItems;
        chat.PreserveCharacters = item.PreserveCharacters;
        chat.PreserveLocations = item.PreserveLocations;
        chat.DoNotPreserve = item;
        coordinator.CloseAllPopups();
        coordinator.PersistenceManager.Save(false);
        // Both branches pass the same flag, but SetStory takes the story found above while
        // SetInnerStory takes its name.
        if (item.TreatInternalStoryAsMaster)
        {
            coordinator.SetStory(story, !opened);
        }
        else
        {
            coordinator.SetInnerStory(item.InternalStory, !opened);
        }

        log.Log("Loading Inner Story: " + (opened ? "True" : "False"));
        MyPopup.Close();
        coordinator.ShowHudUnlessNarrating();
    }
}
