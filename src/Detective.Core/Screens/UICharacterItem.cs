using Detective.Flow;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// One row of the character list, the objectives list or the story catalogue: name, description,
/// picture and the state badges. The row's key is the text of its name label.
/// </summary>
public sealed class UICharacterItem : Component
{
    public Label Name = null!;
    public Label Description = null!;
    public Image Avatar = null!;
    public Node ArrestedTag = null!;
    public Node ConvictedTag = null!;
    public Node MissingTag = null!;
    public Node DeceasedTag = null!;
    public SlidingPanel? DetailPanel;
    public UIChatManager? UiChatManager;
    public UIObjectiveList? ObjectiveList;

    /// <summary>Bound to a character row: opens its chat.</summary>
    public void OpenChat() => UiChatManager?.OpenChat(Name.Text);

    /// <summary>Bound to a catalogue row: shows the story's details.</summary>
    public void OpenStoryDetails() => (GameManager.Instance?.UiStoryCatalog as IStoryCatalogScreen)?.OpenStoryDetails(Name.Text);

    /// <summary>Bound to an objective row: shows the goal in the detail view.</summary>
    public void OpenOjectiveDetails() => ObjectiveList?.Open(Name.Text);
}
