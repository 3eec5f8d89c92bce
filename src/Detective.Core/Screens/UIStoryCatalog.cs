using Detective.Diagnostics;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>The story catalogue: the stories included in it, one story's details, and the start of that story.</summary>
public sealed class UIStoryCatalog : Component, IStoryCatalogScreen
{
    public Label Tittle = null!;
    public Label Name = null!;
    public Label Description = null!;
    public Image Avatar = null!;
    public Node CatalogListContenTransform = null!;
    public NodeTemplate CatalogItemTemplate = () => ListTemplates.Row(item => item.OpenStoryDetails());
    public SlidingPanel DetailPanel = null!;

    /// <summary>The story shown in the details; none until an entry is opened.</summary>
    public StoryInfo? StoryInfo;

    /// <summary>Starts the story in the details.</summary>
    public Button StartButton = null!;

    /// <summary>Says so when the catalogue lists nothing.</summary>
    public Label EmptyText = null!;

    /// <summary>The solved mark in the details, shown for a solved case.</summary>
    public Label SolvedLabel = null!;

    /// <summary>The green of a closed case.</summary>
    public static readonly Rgba SolvedColor = new(0.2f, 0.5f, 0.28f);

    /// <summary>The solved mark as the story showing the screen words it.</summary>
    public static string SolvedText => GameManager.Instance?.CurrentStory?.StoryVisualInfo.SolvedText is { Length: > 0 } text ? text : "Solved";

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The catalogue needs the game coordinator.");

    /// <summary>The catalogue popup: a list pane and a details pane with the start control.</summary>
    public static Node Template()
    {
        var window = ScreenStyle.Window("StoryCatalog", out var popup);
        window.Add(ScreenStyle.TitleBar("", popup, out var title));
        var panel = window.Add(ScreenStyle.Slider());
        var empty = panel.First.Add(new Label("EmptyText", "No other cases are open yet.") { FontSize = 42, Color = ScreenStyle.Muted, TextAlign = TextAlign.Center, Padding = new Thickness(60, 200, 60, 0) });
        var list = panel.First.Add(new ScrollList("CatalogList") { Fill = 1, Padding = new Thickness(40), Spacing = 24 });
        var details = panel.Second;
        details.Padding = new Thickness(60, 50, 60, 60);
        details.Spacing = 34;
        var frame = details.Add(Portrait.Frame("Portrait", 480, out var avatar));
        frame.HorizontalAlign = Align.Center;
        var name = details.Add(new Label("Name") { FontSize = 60, Bold = true, TextAlign = TextAlign.Center });
        var solved = details.Add(ScreenStyle.Tag("SolvedLabel", "", SolvedColor));
        solved.HorizontalAlign = Align.Center;
        var description = details.Add(new Label("Description") { FontSize = 40, Color = ScreenStyle.Muted });
        details.Add(new Node("Gap") { Fill = 1 });
        var buttons = details.Add(new Node("Buttons") { Layout = LayoutKind.Horizontal, Spacing = 40, HorizontalAlign = Align.Center });
        var back = buttons.Add(new Button("Back", "Back") { Size = new(300, 120), Background = ScreenStyle.Row });
        var start = buttons.Add(new Button("Start", "Start") { Size = new(360, 120), Background = PopupTemplates.OkColor });
        back.Clicked += panel.Back;
        window.AddComponent(new UIStoryCatalog
        {
            Tittle = title,
            Name = name,
            Description = description,
            Avatar = avatar,
            CatalogListContenTransform = list,
            DetailPanel = panel,
            StartButton = start,
            EmptyText = empty,
            SolvedLabel = solved,
        });
        return window;
    }

    public void AddAllStories()
    {
        var listed = new List<string>();
        foreach (var story in Coordinator.AllStoriesInfo.Stories)
        {
            if (story.IncludeInCatalog)
            {
                AddStory(story);
                listed.Add(story.Name);
            }
        }

        EmptyText.SetActive(listed.Count == 0);
        Scene.Transcript.Write("catalog", listed.Count == 0 ? "no stories" : string.Join(", ", listed));
        var solved = CaseProgress.SolvedCases(Coordinator).Where(listed.Contains).ToList();
        if (solved.Count > 0)
        {
            Scene.Transcript.Write("catalog", SolvedText + ": " + string.Join(", ", solved));
        }
    }

    public void AddStory(StoryInfo info)
    {
        var node = CatalogItemTemplate();
        var item = node.GetComponentInChildren<UICharacterItem>() ?? throw new InvalidOperationException("The catalogue's item template carries no UICharacterItem.");
        Portrait.Show(item.Avatar, info.Image, info.Name);
        item.Name.Text = info.Name;
        item.Description.Text = info.ShortDescription;
        if (CaseProgress.IsSolved(Coordinator, info))
        {
            // Beside the name, as the character list marks a convicted suspect; the name stays the row's key.
            var tag = ScreenStyle.Tag("SolvedTag", SolvedText, SolvedColor);
            item.Name.Parent!.Add(tag);
            tag.SetActive(true);
        }

        CatalogListContenTransform.AddChild(node);
        node.Scale = 1f;
    }

    /// <summary>Shows the first listed story named <paramref name="name"/>; an unknown name keeps the story shown before.</summary>
    public void OpenStoryDetails(string name)
    {
        Name.Text = name;
        StoryInfo = Coordinator.AllStoriesInfo.Stories.FirstOrDefault(s => s.Name == name) ?? StoryInfo;
        Description.Text = StoryInfo?.Description ?? "";
        Portrait.Show(Avatar, StoryInfo?.Image, Name.Text);
        StartButton.Interactable = StoryInfo is not null;
        var solved = StoryInfo is not null && CaseProgress.IsSolved(Coordinator, StoryInfo);
        SolvedLabel.Text = SolvedText;
        SolvedLabel.SetActive(solved);
        DetailPanel.ShowSecond();
        Scene.Transcript.Write("catalog", Name.Text + " | " + Description.Text + (solved ? " | " + SolvedText : ""));
    }

    /// <summary>Starts the story in the details, with its introduction when it was never opened.</summary>
    public void OpenStory()
    {
        if (StoryInfo is { } story)
        {
            Coordinator.PickStory(story);
        }
    }

    protected internal override void Awake()
    {
        var coordinator = Coordinator;
        Tittle.Text = coordinator.CurrentStory?.StoryVisualInfo.StoryCatalogTittle ?? "";
        coordinator.UiStoryCatalog = this;
        StartButton.Clicked += OpenStory;
        AddAllStories();
    }
}
