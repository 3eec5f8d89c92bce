/*
 * Lists the available characters of one kind and prepares the chat shown on the sliding detail
 * pane. Template wires the window, the list and the chat together; Awake then fetches the
 * registries from the coordinator's chat manager, shares them with UiChat, adds a row per
 * character and registers both screens with that manager. Open takes a character's name, applies
 * the rules of its state, fills the chat from its log and slides the pane in. The list and the
 * chat work on the same two dictionaries, keyed by name.
 */
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The people behind the messages button: a row per available entity of its kind, with state badges
/// in stories that use evidence, and the chat screen on the detail pane.
/// </summary>
public sealed class UICharacterList : Component
{
    public Node CharacterContentHolder = null!;
    public NodeTemplate CharacterItemTemplate = ListTemplates.CharacterItem;
    public SlidingPanel DetailPanel = null!;
    public UIChatManager UiChat = null!;

    /// <summary>The <see cref="AICharacterType"/> whose registries the list shows.</summary>
    public int CharacterType;
    /// <summary>
    /// Empty until Awake replaces it with the chat manager's own registry. Keys are compared
    /// ordinally in this initial one, so case matters.
    /// </summary>
    public Dictionary<string, AICharacter> Availables = new(StringComparer.Ordinal);
    public Dictionary<string, AICharacter> All = new(StringComparer.Ordinal);
    public Image? ScreenBackground;
    public Image? SliderImage;
    public Image? SliderBG;
    public Image? BottomBarBG;
    public Image? TopBarBG;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The character list needs the game coordinator.");

    /// <summary>The character list popup.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("CharacterList", out var popup);
        // A missing story and an empty MessagesText both fall back to "People".
        var title = Coordinator.CurrentStory?.StoryVisualInfo.MessagesText is { Length: > 0 } text ? text : "People";
        var top = root.Add(ScreenStyle.TitleBar(title, popup, out _));
        var panel = root.Add(ScreenStyle.Slider());
        var listPane = panel.First.Add(ScreenStyle.Panel("SliderBG", ScreenStyle.Background));
        listPane.Fill = 1;
        listPane.Layout = LayoutKind.Vertical;
        var holder = listPane.Add(new ScrollList("CharacterContentHolder") { Fill = 1, Padding = new Thickness(30, 30, 30, 30), Spacing = 20 });
        var chat = ChatTemplates.Pane(panel);
        // The chat gets the same row holder, root and list pane as the list component below, so
        // both act on one set of nodes.
        chat.CharacterContentHolder = holder;
        chat.ScreenBackground = root;
        chat.SliderBG = listPane;
        root.AddComponent(new UICharacterList
        {
            CharacterContentHolder = holder,
            DetailPanel = panel,
            UiChat = chat,
            CharacterType = (int)AICharacterType.character,
            ScreenBackground = root,
            SliderImage = chat.SliderImage,
            SliderBG = listPane,
            BottomBarBG = chat.BottomBarBG,
            TopBarBG = top,
        });
        return root;
    }

    /// <summary>Adds the row of <paramref name="character"/> at the end of the list.</summary>
    public void AddCharacter(AICharacter character)
    {
        var node = Scene.Instantiate(CharacterItemTemplate, CharacterContentHolder);
        node.Scale = 1f;
        // A custom template without a UICharacterItem still leaves its node in the list, but the
        // row is neither filled nor connected.
        if (node.GetComponentInChildren<UICharacterItem>() is not { } item)
        {
            return;
        }

        // This text is also the row's key: touching the row passes it to OpenChat, so it has to
        // match a name the registries know.
        item.Name.Text = character.Name;
        item.Description.Text = character.Description;
        Portrait.Show(item.Avatar, character.Sprite, character.Name);
        // The row's OpenChat does nothing while this is null, so without it a touch would have no
        // effect.
        item.UiChatManager = UiChat;
        if (Coordinator.CurrentStory?.AdditionalFeatures.UseEvidence == true)
        {
            // The badges start hidden and at most one is shown; a normal character gets none.
            var badge = character.CharacterState switch
            {
                AICharacterState.arrested => item.ArrestedTag,
                AICharacterState.convicted => item.ConvictedTag,
                AICharacterState.missing => item.MissingTag,
                AICharacterState.deceased => item.DeceasedTag,
                _ => null,
            };
            badge?.SetActive(true);
        }
    }

    /// <summary>Opens the chat of <paramref name="charname"/> with the buttons its state calls for; missing and deceased characters stay closed.</summary>
    public void Open(string charname)
    {
        // A name that is not available skips the whole setup, yet the detail pane still slides in
        // at the end.
        if (Availables.ContainsKey(charname))
        {
            // The entry in All is preferred, with the available one as the fallback when All lacks
            // the name.
            var entity = All.GetValueOrDefault(charname) ?? Availables[charname];
            entity.OpenedChat();
            // The state counts only for entities of the character type in stories with evidence.
            // When ApplyState returns false, the ambient sound, the chat's contents and the slide
            // are all skipped, though OpenedChat has already been called.
            if (Coordinator.CurrentStory?.AdditionalFeatures.UseEvidence == true && entity.AiCharacterType == AICharacterType.character && !ApplyState(entity, charname))
            {
                return;
            }

            Coordinator.AudioManager.PlayAmbient(entity.AmbientSound, entity.LoopAmbientSound);
            // Set before the title and messages are drawn, so the chat already points at this
            // character while they are added.
            UiChat.CurrentCharacterChat = charname;
            UiChat.ShowTitle(entity);
            AddMessages(entity);
        }

        DetailPanel.ShowSecond();
    }

    /// <summary>Shows the log of <paramref name="character"/> in the chat, or a greeting when it is empty.</summary>
    public void AddMessages(AICharacter character)
    {
        UiChat.ClearChat();
        // Loops over a snapshot, because a change to ChatItems during the loop would otherwise
        // make the enumeration throw.
        foreach (var entry in character.Log.ChatItems.ToArray())
        {
            UiChat.AddMessage(entry, character);
        }

        if (character.Log.ChatItems.Count == 0)
        {
            // The greeting is handed to the chat as an AI line and not added to the log here. An
            // empty Greeting becomes "Hello Detective.".
            UiChat.AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, character.Greeting.Length > 0 ? character.Greeting : "Hello Detective."), character);
        }
    }

    protected internal override void Awake()
    {
        var chat = Coordinator.ChatManager;
        var kind = (AICharacterType)CharacterType;
        // A kind without a registry returns null, and the empty dictionary stays, giving an empty
        // list rather than an error.
        All = chat.AllDictionary(kind) ?? All;
        Availables = chat.AvailableDictionary(kind) ?? Availables;
        // The chat receives the same dictionary objects, not copies, so both see later additions.
        // This has to follow the two lookups above, which replace the fields.
        UiChat.All = All;
        UiChat.Availables = Availables;
        (Coordinator.UiGameHud as UIGameHud)?.MessagesDot.SetActive(false);
        // A renamed character is filed under two names.
        foreach (var entity in Availables.Values.Distinct().ToArray())
        {
            AddCharacter(entity);
        }

        // Registers the open screens, giving the chat manager a way to reach them.
        chat.UiChatManager = UiChat;
        chat.UiCharacterList = this;
        UIChatManager.ApplyChatColor(ScreenBackground, SliderImage, SliderBG, BottomBarBG, TopBarBG);
        // Distinct works on the entities, so a character filed under two names is written once,
        // under its current Name.
        Scene.Transcript.Write("list", string.Join(", ", Availables.Values.Distinct().Select(e => e.Name)));
    }

    // False when the state ends the opening.
    private bool ApplyState(AICharacter entity, string charname)
    {
        // Sets the action buttons or opens a notice for the state. The result tells Open whether
        // to go on to the chat.
        switch (entity.CharacterState)
        {
            case AICharacterState.normal:
                UIChatManager.ShowActionButton(UiChat.CharacterActionButtonInfo, "Arrest", UiChat.EvidenceActionButtonPressed);
                return true;
            // The only state with two actions: the main button convicts and the secondary one
            // releases.
            case AICharacterState.arrested:
                UIChatManager.ShowActionButton(UiChat.CharacterActionButtonInfo, "Convict", UiChat.EvidenceActionButtonPressed);
                UIChatManager.ShowActionButton(UiChat.SecondaryActionButtonInfo, "Release", UiChat.ReleaseActionButtonPressed);
                return true;
            // The notice does not end the opening: a convicted character can still be talked to,
            // but no action button is shown here.
            case AICharacterState.convicted:
                Coordinator.OpenGenericPopUpSimple(charname, "In Jail", "Convicted", "This person is waiting for trial.", entity.Sprite, "Ok", null, 0);
                return true;
            // Missing, like deceased, returns false, so the notice appears over the list and the
            // chat never slides in.
            case AICharacterState.missing:
                Coordinator.OpenGenericPopUpSimple(charname, "Missing", "Missing Person", "This person is currently missing", entity.Sprite, "Ok", null, 0);
                return false;
            case AICharacterState.deceased:
                Coordinator.OpenGenericPopUpSimple(charname, "Deceased", "Deceased Person", "This person is Deceased", entity.Sprite, "Ok", null, 0);
                return false;
            default:
                return true;
        }
    }
}
