using Detective.Engine;
using Detective.Flow;
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Progression;
using Detective.Ui;

namespace Detective.Tests.Screens;

/// <summary>
/// A coordinator over an in-process service (<see cref="ProgressionRig"/>) with the list popups opened
/// as the HUD opens them, and the controls a player touches.
/// </summary>
public sealed class ChatRig : IDisposable
{
    public ChatRig(StoryInfo story, Func<string, string>? answer = null, params StoryInfo[] more)
    {
        Progress = new ProgressionRig(answer ?? (_ => "I see."), [story, .. more]);
        Progress.Chat.ChatPointsTemplate = ChatTemplates.Points;
    }

    public ProgressionRig Progress { get; }

    public Scene Scene => Progress.Scene;

    public GameManager Game => Progress.Game;

    public List<string> Lines => Progress.Lines;

    public IEnumerable<string> Popups => Lines.Where(l => l.StartsWith("[popup] ", StringComparison.Ordinal)).Select(l => l["[popup] ".Length..]);

    public AICharacter this[string name] => Progress[name];

    /// <summary>A story over <paramref name="entities"/>, all of them available.</summary>
    public static StoryInfo Manor(bool useEvidence, params AICharacter[] entities)
    {
        var story = ProgressionRig.StoryOf("Manor", entities, [.. entities.Select(e => e.Name)]);
        story.AdditionalFeatures.UseEvidence = useEvidence;
        return story;
    }

    /// <summary>A suspect with the arrest-and-trial button and the release button.</summary>
    public static AICharacter Suspect(string name, int evidence, AICharacterState state = AICharacterState.normal) =>
        ProgressionRig.Entity(name, configure: e =>
        {
            e.Evidence = evidence;
            e.CharacterState = state;
            e.Sprite = "art/" + name + ".png";
            e.PrimaryButtonAction = new CharacterUIActionButtonInfo { Use = true, Name = "Arrest", TypeToCreate = nameof(ArrestConvictCharacterUIActionButton) };
            e.SecondaryButtonAction = new CharacterUIActionButtonInfo { Use = true, Name = "Release", TypeToCreate = nameof(ReleaseCharacterUIActionButton) };
        });

    public UICharacterList OpenList(AICharacterType kind = AICharacterType.character) => Open<UICharacterList>(() =>
    {
        var node = UICharacterList.Template();
        node.GetComponent<UICharacterList>()!.CharacterType = (int)kind;
        return node;
    });

    public UIInventory OpenInventory() => Open<UIInventory>(UIInventory.Template);

    public UIObjectiveList OpenObjectives() => Open<UIObjectiveList>(UIObjectiveList.Template);

    /// <summary>Opens the list and the chat of <paramref name="name"/> by touching its row.</summary>
    public UIChatManager Talk(string name, AICharacterType kind = AICharacterType.character)
    {
        var list = OpenList(kind);
        Press(Row(list.CharacterContentHolder, name));
        return list.UiChat;
    }

    public static UICharacterItem Row(Node holder, string name) =>
        holder.Children.Select(c => c.GetComponent<UICharacterItem>()).Single(i => i?.Name.Text == name)!;

    public static void Press(UICharacterItem row) => Assert.True(((Button)row.Node).Press());

    public static void Press(GenericUIItem? item) => Assert.True(item?.ActionButton?.Press());

    /// <summary>The label of an action button when it shows; null when hidden.</summary>
    public static string? Shown(GenericUIItem button) => button.MainObject!.ActiveSelf ? button.Name!.Text : null;

    /// <summary>The texts of the bubbles shown, in order.</summary>
    public static List<string> Bubbles(UIChatManager chat) =>
        [.. chat.ChatContentHolder.Children.Select(c => c.GetComponent<UIChatItem>()).OfType<UIChatItem>().Select(i => i.Message.Text)];

    /// <summary>Types <paramref name="text"/> and presses Send.</summary>
    public static void Type(UIChatManager chat, string text)
    {
        chat.ChatInputField.SetText(text);
        Assert.True(SendButton(chat).Press());
    }

    public static Button SendButton(UIChatManager chat) => (Button)chat.Node.Find("Send")!;

    /// <summary>Presses OK on the popup on top.</summary>
    public void PressOk()
    {
        Settle();
        Assert.True(Scene.Popups.TopPopup!.Node.GetComponent<UIGenericPopUp>()!.OkButton.Press());
        Settle();
    }

    /// <summary>Lets popups finish opening or closing.</summary>
    public void Settle() => Progress.Tick(0.5);

    public void Dispose() => Progress.Dispose();

    private T Open<T>(NodeTemplate template)
        where T : Component
    {
        var window = Scene.Popups.Open(template);
        Settle();
        return window.Node.GetComponent<T>()!;
    }
}
