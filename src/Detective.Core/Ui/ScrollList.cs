namespace Detective.Ui;

/// <summary>A vertically scrolling stack: its children are the list's entries.</summary>
public class ScrollList : Node
{
    /// <summary>Lines of text one notch of the mouse wheel scrolls.</summary>
    public const int WheelLines = 3;

    /// <summary>Share of the list's window a page key scrolls, so the line at the edge stays in sight.</summary>
    public const float PageShare = 0.9f;

    public ScrollList(string name = "")
        : base(name)
    {
        Layout = LayoutKind.Vertical;
    }

    /// <summary>A scroll the front end still has to make; it sets this back to <see cref="ScrollCommand.None"/> once made.</summary>
    public ScrollCommand PendingScroll { get; set => Set(ref field, value); }

    /// <summary>Brings the newest (last) entry into view, its start first when it is taller than the list's window.</summary>
    public void ShowNewestEntry() => PendingScroll = ScrollCommand.NewestEntry;

    public void Scroll(ScrollCommand command) => PendingScroll = command;

    /// <summary>
    /// Where the list's top goes for <paramref name="command"/>, in the list's own units: <paramref name="position"/>
    /// is where it is, <paramref name="window"/> the height shown, <paramref name="maximum"/> the furthest it goes,
    /// and <paramref name="newestTop"/> where the newest entry starts.
    /// </summary>
    public static float Target(ScrollCommand command, float position, float window, float maximum, float newestTop)
    {
        var target = command switch
        {
            ScrollCommand.NewestEntry => Math.Min(maximum, newestTop),
            ScrollCommand.PageUp => position - (window * PageShare),
            ScrollCommand.PageDown => position + (window * PageShare),
            ScrollCommand.Start => 0f,
            ScrollCommand.End => maximum,
            _ => position,
        };
        return Math.Clamp(target, 0f, Math.Max(0f, maximum));
    }

    /// <summary>How far <paramref name="notches"/> of the wheel scroll (positive scrolls down) for text of <paramref name="lineHeight"/>.</summary>
    public static float WheelDistance(float notches, float lineHeight) => notches * WheelLines * lineHeight;
}
