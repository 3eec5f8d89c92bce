/*
 * Lists the open mission goals in a popup with two sliding panes, one for the rows and one for a
 * goal's full text. Template builds the nodes and hands them to the component; Awake then adds a
 * row per goal from the coordinator's MissionGoals and gives each row's item a reference back to
 * this list. Open looks a goal up by its string key, fills the detail pane and slides to it. Goals
 * and hints are read from the GameManager instance, which must exist before the popup is built.
 */
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>The open missions behind the objectives button: a row per goal, and the goal's full text on the detail pane.</summary>
public sealed class UIObjectiveList : Component
{
    public Node CharacterContentHolder = null!;
    public NodeTemplate CharacterItemTemplate = ListTemplates.ObjectiveItem;
    public SlidingPanel DetailPanel = null!;
    public Image? ScreenBackground;
    public Image? SliderImage;
    public Image? SliderBG;
    public Image? BottomBarBG;
    public Image? TopBarBG;
    public Label DetailedName = null!;
    public Label DetailedDescription = null!;
    public Image DetailedAvatar = null!;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The objectives list needs the game coordinator.");

    /// <summary>The objectives popup.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("Objectives", out var popup);
        // A null story, a null text and an empty text all fail the length pattern, so each of them
        // gives "Objectives".
        var title = Coordinator.CurrentStory?.StoryVisualInfo.ObjectivesButtonText is { Length: > 0 } text ? text : "Objectives";
        var top = root.Add(ScreenStyle.TitleBar(title, popup, out _));
        var panel = root.Add(ScreenStyle.Slider());
        var listPane = ScreenStyle.ListPane(panel);
        var holder = listPane.Add(new ScrollList("CharacterContentHolder") { Fill = 1, Padding = new Thickness(30), Spacing = 20 });

        var detail = ScreenStyle.DetailPane(panel, out var bar);
        var body = detail.Add(new Node("Body") { Layout = LayoutKind.Vertical, Padding = new Thickness(60, 50, 60, 50), Spacing = 36 });
        var frame = body.Add(Portrait.Frame("Portrait", 360, out var avatar));
        frame.HorizontalAlign = Align.Center;
        var name = body.Add(new Label("DetailedName") { FontSize = 60, Bold = true, TextAlign = TextAlign.Center });
        var description = body.Add(new Label("DetailedDescription") { FontSize = 42 });

        // The component gets its node references before it is added to the root, because Awake and
        // Open use them without null checks.
        root.AddComponent(new UIObjectiveList
        {
            CharacterContentHolder = holder,
            DetailPanel = panel,
            ScreenBackground = root,
            SliderImage = detail,
            SliderBG = listPane,
            BottomBarBG = bar,
            TopBarBG = top,
            DetailedName = name,
            DetailedDescription = description,
            DetailedAvatar = avatar,
        });
        return root;
    }

    /// <summary>Shows goal <paramref name="n"/> in the detail view.</summary>
    public void Open(string n)
    {
        // An unknown key leaves the detail pane and the slider as they were.
        if (!Coordinator.MissionsDictionary.TryGetValue(n, out var goal))
        {
            return;
        }

        DetailedName.Text = goal.Name;
        // Hints follow the description, each after a line break; a goal with no shown hints adds
        // an empty string, so its text stays unchanged.
        DetailedDescription.Text = goal.Description + HintLines(goal);
        Portrait.Show(DetailedAvatar, goal.Sprite, goal.Name);
        DetailPanel.ShowSecond();
        Scene.Transcript.Write("objective", goal.Name + " | " + goal.Description);
    }

    protected internal override void Awake()
    {
        // Loops over a copy, so a change to the goal collection while rows are being created can't
        // break the enumeration.
        foreach (var goal in Coordinator.MissionGoals.ToArray())
        {
            var node = Scene.Instantiate(CharacterItemTemplate, CharacterContentHolder);
            node.Scale = 1f;
            // A row template without a UICharacterItem still puts its node in the list, but the
            // node stays unfilled.
            if (node.GetComponentInChildren<UICharacterItem>() is { } item)
            {
                item.Name.Text = goal.Name;
                item.Description.Text = goal.ShortDescription + HintLines(goal);
                Portrait.Show(item.Avatar, goal.Sprite, goal.Name);
                // Links the row to this list, so that the item can reach Open.
                item.ObjectiveList = this;
            }
        }

        UIChatManager.ApplyChatColor(ScreenBackground, SliderImage, SliderBG, BottomBarBG, TopBarBG);
        Scene.Transcript.Write("list", string.Join(", ", Coordinator.MissionGoals.Select(g => g.Name)));
        // Hints go to the transcript in a second pass, after the single line that names the goals.
        foreach (var goal in Coordinator.MissionGoals)
        {
            foreach (var hint in Coordinator.MissionHints.ShownHints(goal))
            {
                Scene.Transcript.Write("hint", goal.Name + " | " + hint);
            }
        }
    }

    /// <summary>The colour of a hint under a goal's text.</summary>
    public const string HintColor = "<#E0B04F>";

    // Each hint that shows on a line of its own under the goal's text.
    private static string HintLines(Story.MissionGoal goal) =>
        string.Concat(Coordinator.MissionHints.ShownHints(goal).Select(h => "\n" + HintColor + "Hint: " + h));
}
