using Detective.Flow;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The notebook behind its HUD button: what the player has learned in this master story, grouped by kind and
/// newest first, each entry's whole text on the detail pane, and narration cards that can be told again.
/// </summary>
public sealed class UINotebook : Component
{
    public const string DefaultTitle = "Notebook";
    public const string ReplayCaption = "Replay";
    public const string EmptyText = "Nothing noted yet. What you learn in this case is written down here.";

    // Rows show the start of a long text; the detail pane shows it whole.
    private const int PreviewLength = 140;
    private const float RowWidth = 990;

    public ScrollList EntryHolder = null!;
    public SlidingPanel DetailPanel = null!;
    public Label DetailedTitle = null!;
    public Label DetailedKind = null!;
    public Label DetailedText = null!;
    public Button ReplayButton = null!;
    public Image? ScreenBackground;
    public Image? SliderImage;
    public Image? SliderBG;
    public Image? BottomBarBG;
    public Image? TopBarBG;

    private readonly List<(NotebookEntry Entry, Button Row)> _rows = [];
    private NotebookEntry? _open;

    /// <summary>The listed entries with the rows that open them, in the order shown.</summary>
    public IReadOnlyList<(NotebookEntry Entry, Button Row)> Rows => _rows;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The notebook needs the game coordinator.");

    /// <summary>The heading of a group of entries.</summary>
    public static string GroupTitle(NotebookKind kind) => kind switch
    {
        NotebookKind.story => "Story",
        NotebookKind.clue => "Clues",
        NotebookKind.person => "People",
        NotebookKind.place => "Places",
        NotebookKind.item => "Items",
        _ => "Statements",
    };

    /// <summary>The notebook popup.</summary>
    public static Node Template()
    {
        var root = ScreenStyle.Window("Notebook", out var popup);
        var title = Coordinator.CurrentStory?.StoryVisualInfo.NotebookText is { Length: > 0 } text ? text : DefaultTitle;
        var top = root.Add(ScreenStyle.TitleBar(title, popup, out _));
        var panel = root.Add(ScreenStyle.Slider());
        var listPane = ScreenStyle.ListPane(panel);
        var holder = listPane.Add(new ScrollList("EntryHolder") { Fill = 1, Padding = new Thickness(30), Spacing = 18 });

        var detail = ScreenStyle.DetailPane(panel, out var bar);
        bar.Add(new Node("Gap") { Fill = 1 });
        var replay = bar.Add(new Button("ReplayButton", ReplayCaption) { Size = new(240, 100), FontSize = 38, Background = ScreenStyle.Accent });
        var body = detail.Add(new ScrollList("Body") { Fill = 1, Padding = new Thickness(60, 50, 60, 50), Spacing = 30 });
        var kind = body.Add(new Label("DetailedKind") { FontSize = 32, Bold = true, Color = ScreenStyle.Gold, Wrap = false });
        var name = body.Add(new Label("DetailedTitle") { FontSize = 56, Bold = true });
        var description = body.Add(new Label("DetailedText") { FontSize = 42 });

        var view = new UINotebook
        {
            EntryHolder = holder,
            DetailPanel = panel,
            DetailedTitle = name,
            DetailedKind = kind,
            DetailedText = description,
            ReplayButton = replay,
            ScreenBackground = root,
            SliderImage = detail,
            SliderBG = listPane,
            BottomBarBG = bar,
            TopBarBG = top,
        };
        root.AddComponent(view);
        replay.Clicked += view.Replay;
        return root;
    }

    /// <summary>Shows <paramref name="entry"/> whole on the detail pane.</summary>
    public void Open(NotebookEntry entry)
    {
        _open = entry;
        DetailedKind.Text = GroupTitle(entry.Kind).ToUpperInvariant();
        DetailedTitle.Text = entry.Title;

        // Answers are the model's words and may hold what looks like a colour tag; authored texts may colour themselves.
        DetailedText.RichText = entry.Kind is NotebookKind.story or NotebookKind.clue;
        DetailedText.Text = entry.Text;
        ReplayButton.SetActive(entry.Kind == NotebookKind.story);
        DetailPanel.ShowSecond();
    }

    /// <summary>Bound to the replay control: closes the notebook and tells the open narration card again.</summary>
    public void Replay()
    {
        if (_open is not { Kind: NotebookKind.story } card || Coordinator.StoryManager is not StoryManager narrator)
        {
            return;
        }

        Node.GetComponent<Ui.Popups.PopupWindow>()?.Close();
        narrator.Replay(card.Title, card.Text);
    }

    protected internal override void Awake()
    {
        var notebook = Coordinator.Notebook;
        if (notebook.Entries.Count == 0)
        {
            EntryHolder.Add(new Label("Empty", EmptyText) { FontSize = 40, Color = ScreenStyle.Muted, TextAlign = TextAlign.Center, Padding = new Thickness(40, 80, 40, 0) });
        }

        foreach (var kind in Notebook.GroupOrder)
        {
            var first = true;
            foreach (var entry in notebook.NewestFirst(kind))
            {
                if (first)
                {
                    EntryHolder.Add(new Label("Group", GroupTitle(kind)) { FontSize = 38, Bold = true, Color = ScreenStyle.Gold, Wrap = false, Padding = new Thickness(10, 20, 0, 0) });
                    first = false;
                }

                EntryHolder.Add(Row(entry));
                Scene.Transcript.Write("notebook", $"{entry.Kind} | {entry.Title} | {entry.Text}");
            }
        }

        ReplayButton.SetActive(false);
        UIChatManager.ApplyChatColor(ScreenBackground, SliderImage, SliderBG, BottomBarBG, TopBarBG);
    }

    private Button Row(NotebookEntry entry)
    {
        var row = new Button("Entry") { Size = new(RowWidth, 0), Layout = LayoutKind.Vertical, Padding = new Thickness(30, 22, 30, 22), Spacing = 8, Background = ScreenStyle.Row };
        row.Add(new Label("Title", entry.Title) { FontSize = 42, Bold = true });
        var text = RichText.Strip(entry.Text);
        if (text.Length > PreviewLength)
        {
            text = text[..PreviewLength].TrimEnd() + "…";
        }

        row.Add(new Label("Text", text) { FontSize = 34, Color = ScreenStyle.Muted, RichText = false });
        row.Clicked += () => Open(entry);
        _rows.Add((entry, row));
        return row;
    }
}
