using System.Collections;
using System.Globalization;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Flow;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The conversation with one entity: its log as speech bubbles, the player's input at one energy a
/// message, the evidence bar and the entity's action buttons. Lives inside a list popup (or the map
/// chat) and is the chat manager's open chat screen while it exists.
/// </summary>
public sealed class UIChatManager : Component, IChatScreen, IFrameUpdatable
{
    /// <summary>
    /// Longest message sent; longer input is cut to it. A candidate for the settings file once
    /// models with other context sizes are offered.
    /// </summary>
    public const int MaxMessageLength = 2000;

    /// <summary>Game seconds between the player's bubble and the request, so the bubble shows first.</summary>
    public const float SendDelaySeconds = 0.1f;

    /// <summary>Anchored height of the message list, under the title bar.</summary>
    public const float ViewportTop = 220;

    /// <summary>The list pane; its character items are the ones state changes retag.</summary>
    public Node? CharacterContentHolder;
    public Node ChatContentHolder = null!;
    public NodeTemplate? CharacterItemTemplate;
    public NodeTemplate ChatLeftItemTemplate = ChatTemplates.LeftBubble;
    public NodeTemplate ChatRightItemTemplate = ChatTemplates.RightBubble;
    public SlidingPanel? DetailPanel;
    public GenericUIItem? CharacterActionButtonInfo;
    public GenericUIItem? SecondaryActionButtonInfo;
    public TextInput ChatInputField = null!;

    /// <summary>Name of the entity whose chat is open: the key into <see cref="Availables"/> and <see cref="All"/>.</summary>
    public string CurrentCharacterChat = "";
    public Label? EvidenceText;
    public Image? EvidenceProgressBar;

    /// <summary>What raises the evidence and what its marks allow, in the story's words.</summary>
    public Label? EvidenceHint;
    public Node? Viewport;
    public Image? ScreenBackground;
    public Image? SliderImage;
    public Image? SliderBG;
    public Image? BottomBarBG;
    public Image? TopBarBG;

    /// <summary>
    /// The plane scenario's coupling: asked about every entity whose chat opens, so it can show or hide
    /// its controls; for an entity that flies the plane, what it gives becomes the entity's prompt
    /// addition. Unset, chats are not coupled to any plane.
    /// </summary>
    public Func<AICharacter, IPromptAddition?>? PlaneCoupling;

    /// <summary>True while a message is on its way; a send is ignored meanwhile.</summary>
    public bool isSendingMessage;
    public Dictionary<string, AICharacter> Availables = new(StringComparer.Ordinal);
    public Dictionary<string, AICharacter> All = new(StringComparer.Ordinal);

    /// <summary>A popup that release, arrest and conviction close; a scene may supply one.</summary>
    public UIGenericPopUp? CurrentGenericPopUp;

    /// <summary>The waiting indicator shown last, until an answer replaces it.</summary>
    public Node? pointsObject;

    /// <summary>The open entity's name and picture in the title bar.</summary>
    public Label? EntityName;
    public Image? EntityAvatar;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The chat screen needs the game coordinator.");

    /// <summary>Opens the chat of <paramref name="charname"/>, unless its state refuses it.</summary>
    public void OpenChat(string charname)
    {
        ClearChat();
        if (Availables.TryGetValue(charname, out var entity))
        {
            if (!entity.TryOpenChat())
            {
                return;
            }

            entity.OpenedChat();
            if (PlaneCoupling is { } couple && couple(entity) is { } addition && entity.UsePlaneControls)
            {
                entity.PromptAddition = addition;
            }

            ShowEvidence(entity);
            ShowButton(CharacterActionButtonInfo, entity.PrimaryButtonAction);
            ShowButton(SecondaryActionButtonInfo, entity.SecondaryButtonAction);
            Coordinator.AudioManager.PlayAmbient(entity.AmbientSound, entity.LoopAmbientSound);
            CurrentCharacterChat = charname;
            ShowTitle(entity);
            AddMessages(entity);
            ShowPending(entity);
            ChatInputField.SetText(Coordinator.ChatManager.Drafts.GetValueOrDefault(charname, ""));
        }

        DetailPanel?.ShowSecond();
        ChatInputField.FocusRequested = true;
    }

    /// <summary>The entity's greeting, then its whole log: a reopened chat starts where it first started.</summary>
    public void AddMessages(AICharacter character)
    {
        AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, Greeting(character)), character);
        foreach (var entry in character.Log.ChatItems.ToArray())
        {
            AddMessage(entry, character);
        }
    }

    /// <summary>The line an entity opens with before anything was said.</summary>
    public static string Greeting(AICharacter character)
    {
        if (character.Greeting.Length > 0)
        {
            return character.Greeting;
        }

        var name = character.Name;
        return character.AiCharacterType switch
        {
            AICharacterType.item => "This is " + (name.Length > 0 && Coordinator.WordTools.IsVowel(name[0]) ? "an " : "a ") + name + ", try asking questions to examine or use it.",
            AICharacterType.location => "Welcome to the " + name + ", try asking questions or investigating the place",
            _ => "Hello Detective.",
        };
    }

    /// <summary>Appends one bubble; <paramref name="character"/> gives the picture of the entity's bubbles.</summary>
    public void AddMessage(AIChatItem message, AICharacter? character)
    {
        var you = message.ItemType == AIChatItem.SpeakerType.You;
        var bubble = Scene.Instantiate(you ? ChatRightItemTemplate : ChatLeftItemTemplate, ChatContentHolder);
        bubble.Scale = 1f;
        if (bubble.GetComponentInChildren<UIChatItem>() is { } item)
        {
            if (you)
            {
                Portrait.Show(item.Avatar, Coordinator.CurrentAvatarInfo.AvatarImage, Coordinator.PlayerInfo.Name);
            }
            else
            {
                Portrait.Show(item.Avatar, character?.Sprite, character?.Name ?? "");
            }

            item.Message.Text = message.Text;
        }

        (ChatContentHolder as ScrollList)?.ShowNewestEntry();
        Scene.Transcript.Write(you ? "you" : character?.Name ?? "?", message.Text);
    }

    /// <summary>Puts the entity's name and picture in the title bar.</summary>
    public void ShowTitle(AICharacter entity)
    {
        if (EntityName is not null)
        {
            EntityName.Text = entity.Name;
        }

        if (EntityAvatar is not null)
        {
            Portrait.Show(EntityAvatar, entity.Sprite, entity.Name);
        }
    }

    public void ClearChat()
    {
        ChatContentHolder.DestroyChildren();
        pointsObject = null;
    }

    /// <summary>Bound to the send control and the input's Enter: spends one energy and sends the typed text.</summary>
    public void SendChatMessage() => SendChatMessage(null);

    /// <summary>Spends one energy and sends <paramref name="text"/>, or the typed text when none is given; a given text leaves the input as it is.</summary>
    public void SendChatMessage(string? text)
    {
        // An answer still on its way from a chat left earlier shows its waiting indicator here; a blank message
        // asks nothing, so it is neither sent nor paid for.
        if (isSendingMessage || (All.TryGetValue(CurrentCharacterChat, out var open) && Coordinator.ChatManager.IsAwaitingAnswer(open))
            || string.IsNullOrWhiteSpace(text ?? ChatInputField.Text))
        {
            return;
        }

        if (Coordinator.EnergyManager.UseEnergy(1))
        {
            StartRoutine(Send(text));
        }
        else
        {
            Coordinator.OutOfEnergy();
        }
    }

    /// <summary>Bound to the back control of the chat pane.</summary>
    public void Back() => DetailPanel?.Back();

    public void Release()
    {
        Coordinator.ChatManager.Release();
        CurrentGenericPopUp?.Popup.Close();
        HideActionButton(SecondaryActionButtonInfo);
        ShowActionButton(CharacterActionButtonInfo, "Arrest", null);
    }

    public void Arrest()
    {
        Coordinator.ChatManager.Arrest();
        CurrentGenericPopUp?.Popup.Close();
        ShowActionButton(CharacterActionButtonInfo, "Convict", null);
        ShowActionButton(SecondaryActionButtonInfo, "Release", ReleaseActionButtonPressed);
    }

    public void Convict()
    {
        Coordinator.ChatManager.Convict();
        CurrentGenericPopUp?.Popup.Close();
        DetailPanel?.Back();
    }

    /// <summary>The "Release" shown after an arrest: offers the release of the open entity.</summary>
    public void ReleaseActionButtonPressed()
    {
        if (All.TryGetValue(CurrentCharacterChat, out var entity))
        {
            Use(ButtonOf<ReleaseCharacterUIActionButton>(entity)).Activate();
        }
    }

    /// <summary>The "Arrest" or "Convict" of a list that sets the buttons itself: the open entity's arrest or trial offer.</summary>
    public void EvidenceActionButtonPressed()
    {
        if (All.TryGetValue(CurrentCharacterChat, out var entity))
        {
            Use(ButtonOf<ArrestConvictCharacterUIActionButton>(entity)).Activate();
        }
    }

    /// <summary>Appends the waiting indicator of the chat manager.</summary>
    public void AddPoints()
    {
        if (Coordinator.ChatManager.ChatPointsTemplate is not { } template)
        {
            return;
        }

        pointsObject = Scene.Instantiate(template, ChatContentHolder);
        pointsObject.Scale = 1f;
        (ChatContentHolder as ScrollList)?.ShowNewestEntry();
    }

    /// <summary>Takes the waiting indicator away again, if it is still there.</summary>
    public void RemovePoints()
    {
        pointsObject?.Destroy();
        pointsObject = null;
    }

    /// <summary>Shows <paramref name="item"/> with <paramref name="label"/>; a given action replaces the one it has.</summary>
    public static void ShowActionButton(GenericUIItem? item, string label, Action? action)
    {
        if (item is null)
        {
            return;
        }

        item.MainObject?.SetActive(true);
        if (item.Name is not null)
        {
            item.Name.Text = label;
        }

        if (action is not null)
        {
            item.ActionMethod = action;
        }
    }

    public static void HideActionButton(GenericUIItem? item) => item?.MainObject?.SetActive(false);

    public void ShowChatItem(AIChatItem.SpeakerType speaker, string text) =>
        AddMessage(new AIChatItem(speaker, text), Availables.GetValueOrDefault(CurrentCharacterChat) ?? All.GetValueOrDefault(CurrentCharacterChat));

    public void MarkCharacter(string name, AICharacterState state)
    {
        var item = CharacterContentHolder?.Children
            .Select(c => c.GetComponentInChildren<UICharacterItem>())
            .FirstOrDefault(i => i is not null && i.Name.Text == name);
        if (item is null)
        {
            return;
        }

        switch (state)
        {
            case AICharacterState.arrested:
                item.ArrestedTag.SetActive(true);
                break;
            case AICharacterState.convicted:
                item.ArrestedTag.SetActive(false);
                item.ConvictedTag.SetActive(true);
                break;
            case AICharacterState.normal:
                item.ArrestedTag.SetActive(false);
                break;
        }
    }

    /// <summary>Colours the five recolourable images with the story's chat colour, when the story asks for it.</summary>
    public static void ApplyChatColor(params Image?[] images)
    {
        if (Coordinator.CurrentStory?.AdditionalFeatures is not { ChangeChatColors: true } features)
        {
            return;
        }

        foreach (var image in images)
        {
            if (image is not null)
            {
                image.Color = features.ChatColor;
            }
        }
    }

    protected internal override void Awake()
    {
        Coordinator.ChatManager.UiChatManager = this;

        // The draft follows every keystroke, so leaving the chat in any way keeps it.
        ChatInputField.Changed += KeepDraft;
        if (Viewport is not null)
        {
            Viewport.AnchoredPosition = new(Viewport.AnchoredPosition.X, ViewportTop);
        }

        ApplyChatColor(ScreenBackground, SliderImage, SliderBG, BottomBarBG, TopBarBG);
    }

    private void KeepDraft(string text)
    {
        if (CurrentCharacterChat.Length == 0)
        {
            return;
        }

        if (text.Length == 0)
        {
            Coordinator.ChatManager.Drafts.Remove(CurrentCharacterChat);
        }
        else
        {
            Coordinator.ChatManager.Drafts[CurrentCharacterChat] = text;
        }
    }

    private IEnumerator Send(string? given)
    {
        isSendingMessage = true;
        try
        {
            var text = given ?? ChatInputField.Text;
            if (text.Length > MaxMessageLength)
            {
                text = text[..MaxMessageLength];
            }

            if (given is null)
            {
                ChatInputField.SetText("");
            }

            // Sent with the button or with Enter, the next question is typed straight away.
            ChatInputField.FocusRequested = true;
            var target = CurrentCharacterChat;
            AddMessage(new AIChatItem(AIChatItem.SpeakerType.You, RichText.Escape(text)), Availables.GetValueOrDefault(target));
            if (All.GetValueOrDefault(target)?.CharacterState == AICharacterState.missing)
            {
                yield break;
            }

            AddPoints();
            _sendingTo = target;
            yield return new WaitForSeconds(SendDelaySeconds);
            Action<string>? preview = Coordinator.ChatManager.Completion.Settings.Stream ? soFar => ShowPreview(target, soFar) : null;
            var answer = Coordinator.ChatManager.SendAsync(target, text, Holding(target), preview);

            // The coordinator saves, so an answer that lands after the popup closed is kept as well.
            Coordinator.StartRoutine(SaveWhenAnswered(answer));
            yield return new WaitUntil(() => answer.IsCompleted);
            RemovePoints();
            if (!answer.IsCompletedSuccessfully)
            {
                Scene.Services.Log.LogError($"The message to {target} failed: {answer.Exception?.GetBaseException().Message ?? "cancelled"}");

                // Not paid for, and not lost: the line waits in the box to be sent again.
                Coordinator.EnergyManager.AddEnergy(1);
                if (CurrentCharacterChat == target && ChatInputField.Text.Length == 0)
                {
                    ChatInputField.SetText(text);
                }

                yield break;
            }

            if (!answer.Result.Answered)
            {
                // Nothing came back, so nothing is paid for.
                Coordinator.EnergyManager.AddEnergy(1);
                if (answer.Result.State == Ai.ServiceState.KeyRefused)
                {
                    ServiceNotice.KeyRefused();
                }
            }

            // The chat may have been left for another meanwhile; the answer is in the log for when it is opened again.
            if (Availables.TryGetValue(target, out var entity) && CurrentCharacterChat == target)
            {
                AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, answer.Result.Text), entity);
            }
        }
        finally
        {
            isSendingMessage = false;
            _sendingTo = null;
            RemovePreview();
        }
    }

    // The registry that holds the entity now: a place hired in its own chat has become a person while the chat stayed open.
    private Dictionary<string, AICharacter> Holding(string target) =>
        !All.ContainsKey(target) && Availables.GetValueOrDefault(target) is { } entity
            && Coordinator.ChatManager.AllDictionary(entity.AiCharacterType) is { } now && now.ContainsKey(target)
            ? now
            : All;

    // Shows the waiting indicator of an answer still on its way, and the apology after a message that got none.
    private void ShowPending(AICharacter entity)
    {
        var chat = Coordinator.ChatManager;
        if (chat.IsUnanswered(entity))
        {
            AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, Ai.OpenAI.ErrorAnswer), entity);
        }

        if (chat.IsAwaitingAnswer(entity))
        {
            AddPoints();

            // An answer this screen is not waiting for itself is watched for in Update.
            _watching = _sendingTo == entity.Name ? null : entity;
        }
    }

    // A streamed answer so far, in the bubble that will hold the whole of it; empty text takes it back.
    private void ShowPreview(string target, string text)
    {
        if (IsDestroyed || CurrentCharacterChat != target || !isSendingMessage || !Availables.TryGetValue(target, out var entity))
        {
            return;
        }

        if (text.Length == 0)
        {
            RemovePreview();
            AddPoints();
            return;
        }

        if (_preview is null)
        {
            RemovePoints();
            _preview = Scene.Instantiate(ChatLeftItemTemplate, ChatContentHolder);
            _preview.Scale = 1f;
            if (_preview.GetComponentInChildren<UIChatItem>() is { } started)
            {
                Portrait.Show(started.Avatar, entity.Sprite, entity.Name);
            }
        }

        if (_preview.GetComponentInChildren<UIChatItem>() is { } item)
        {
            item.Message.Text = RichText.Escape(entity.CheckForOmmisions(text));
        }

        (ChatContentHolder as ScrollList)?.ShowNewestEntry();
    }

    private void RemovePreview()
    {
        _preview?.Destroy();
        _preview = null;
    }

    private string? _sendingTo;
    private AICharacter? _watching;
    private Node? _preview;

    // Every answered message is kept at once, so a crash loses no conversation.
    private static IEnumerator SaveWhenAnswered(Task<Engine.ChatReply> answer)
    {
        yield return new WaitUntil(() => answer.IsCompleted);
        if (answer.IsCompletedSuccessfully)
        {
            Coordinator.PersistenceManager.Save(false);
        }
    }

    /// <summary>Keeps the evidence bar in step while the chat is open: an answer, or another entity's step, may add evidence.</summary>
    public void Update(float deltaSeconds)
    {
        if (_watching is { } watched && !Coordinator.ChatManager.IsAwaitingAnswer(watched))
        {
            _watching = null;
            if (CurrentCharacterChat == watched.Name)
            {
                RemovePoints();
                if (Coordinator.ChatManager.IsUnanswered(watched))
                {
                    AddMessage(new AIChatItem(AIChatItem.SpeakerType.AI, Ai.OpenAI.ErrorAnswer), watched);
                }
                else if (watched.Log.ChatItems.LastOrDefault() is { ItemType: AIChatItem.SpeakerType.AI } answer)
                {
                    AddMessage(answer, watched);
                }
            }
        }

        if (EvidenceProgressBar is not null && _shownEvidence is { } shown
            && All.TryGetValue(CurrentCharacterChat, out var entity) && entity.Evidence != shown)
        {
            ShowEvidence(entity);
        }
    }

    private int? _shownEvidence;

    private void ShowEvidence(AICharacter entity)
    {
        if (EvidenceProgressBar is null || Coordinator.CurrentStory?.AdditionalFeatures.UseEvidence != true)
        {
            _shownEvidence = null;
            return;
        }

        _shownEvidence = entity.Evidence;

        EvidenceProgressBar.Parent?.SetActive(true);
        EvidenceProgressBar.FillAmount = Math.Clamp(entity.Evidence / 10f, 0f, 1f);
        if (EvidenceText is not null)
        {
            EvidenceText.Text = (entity.Evidence * 10).ToString(CultureInfo.InvariantCulture) + "%";
        }

        Scene.Transcript.Write("evidence", entity.Name + " | " + (entity.Evidence * 10).ToString(CultureInfo.InvariantCulture) + "%");

        if (EvidenceHint is not null)
        {
            var story = Coordinator.CurrentStory!;
            var hint = story.StoryVisualInfo.EvidenceHint;
            if (hint == StoryVisualInfo.DefaultEvidenceHint && !story.IsMaster)
            {
                // An inner story that words nothing speaks as its case does.
                hint = story.GetMasterStory().StoryVisualInfo.EvidenceHint;
            }

            EvidenceHint.Text = hint;

            // It speaks of a suspect: a place or an item is shown its bar alone.
            EvidenceHint.SetActive(hint.Length > 0 && entity.AiCharacterType == AICharacterType.character);
        }
    }

    private void ShowButton(GenericUIItem? item, CharacterUIActionButtonInfo info)
    {
        if (info.Use && info.ActionButton is { } button && button.ShouldShow())
        {
            ShowActionButton(item, button.GetName(), button.Activate);
            button.UiChat = this;
        }
        else
        {
            HideActionButton(item);
        }
    }

    private BaseCharacterUIActionButton Use(BaseCharacterUIActionButton button)
    {
        button.UiChat = this;
        return button;
    }

    // An entity that was arrested without carrying the button gets a fresh one for the offer.
    private static T ButtonOf<T>(AICharacter entity)
        where T : BaseCharacterUIActionButton, new()
    {
        if (entity.PrimaryButtonAction.ActionButton is T primary)
        {
            return primary;
        }

        if (entity.SecondaryButtonAction.ActionButton is T secondary)
        {
            return secondary;
        }

        var made = new T();
        made.Setup(entity.SecondaryButtonAction);
        return made;
    }
}
