using Detective.Ui;

namespace Detective.Screens;

/// <summary>The rows and cells of the list screens.</summary>
public static class ListTemplates
{
    private const float RowAvatarSize = 130;

    // Set, not shared out: a scroll list would give a share as much width as its text asks for.
    private const float RowTextWidth = 780;
    private const float CellAvatarSize = 240;

    // A third of the inventory's width inside its padding and spacing, with room left for its scroll bar.
    private const float InventoryCellWidth = 310;

    /// <summary>A character row: touching it opens the character's chat.</summary>
    public static Node CharacterItem() => Row(item => item.OpenChat());

    /// <summary>An objective row: touching it shows the goal's details.</summary>
    public static Node ObjectiveItem() => Row(item => item.OpenOjectiveDetails());

    /// <summary>A list row with a <see cref="UICharacterItem"/>; touching it runs <paramref name="pressed"/>.</summary>
    public static Node Row(Action<UICharacterItem> pressed)
    {
        var row = new Button("CharacterItem") { Layout = LayoutKind.Horizontal, Padding = new Thickness(30, 24, 30, 24), Spacing = 30, Background = ScreenStyle.Row };
        row.Add(Portrait.Frame("Portrait", RowAvatarSize, out var avatar));
        var texts = row.Add(new Node("Texts") { Layout = LayoutKind.Vertical, Size = new(RowTextWidth, 0), Spacing = 8, VerticalAlign = Align.Center });
        var tags = texts.Add(new Node("NameLine") { Layout = LayoutKind.Horizontal, Spacing = 16 });
        // The name wraps inside the row's text width: at a large text size a task's title is longer than a line.
        var name = tags.Add(new Label("Name") { FontSize = 46, Bold = true, Fill = 1, VerticalAlign = Align.Center });
        var description = texts.Add(new Label("Description") { FontSize = 34, Color = ScreenStyle.Muted });
        var item = new UICharacterItem
        {
            Name = name,
            Description = description,
            Avatar = avatar,
            ArrestedTag = tags.Add(ScreenStyle.Tag("ArrestedTag", "ARRESTED", new Rgba(0.75f, 0.45f, 0.1f))),
            ConvictedTag = tags.Add(ScreenStyle.Tag("ConvictedTag", "CONVICTED", new Rgba(0.6f, 0.12f, 0.12f))),
            MissingTag = tags.Add(ScreenStyle.Tag("MissingTag", "MISSING", new Rgba(0.3f, 0.35f, 0.55f))),
            DeceasedTag = tags.Add(ScreenStyle.Tag("DeceasedTag", "DECEASED", new Rgba(0.25f, 0.25f, 0.28f))),
        };
        row.AddComponent(item);
        row.Clicked += () => pressed(item);
        return row;
    }

    /// <summary>A cell of the inventory grid: the item's picture over its name; touching it selects the item.</summary>
    public static Node InventoryCell()
    {
        // A set width, so a long name wraps inside its third of the grid, and the row's height shared by its cells.
        var cell = new Button("ItemCell") { Layout = LayoutKind.Vertical, Size = new(InventoryCellWidth, 0), Padding = new Thickness(20), Spacing = 14, Background = ScreenStyle.Row, VerticalAlign = Align.Stretch };
        var frame = cell.Add(Portrait.Frame("Portrait", CellAvatarSize, out var avatar));
        frame.HorizontalAlign = Align.Center;
        var name = cell.Add(new Label("Name") { FontSize = 36, Bold = true, TextAlign = TextAlign.Center });

        // A cell shares the map marker's component, which wants a speech label and a ring; a cell shows neither.
        var speech = cell.Add(new Label("Description"));
        speech.SetActive(false);
        var ring = cell.Add(new Node("Ring"));
        ring.SetActive(false);
        var item = new UILocationItem { Name = name, Description = speech, Avatar = avatar, Ring = ring, Touch = cell };
        cell.AddComponent(item);
        cell.Clicked += item.OpenInventoryDetails;
        return cell;
    }
}
