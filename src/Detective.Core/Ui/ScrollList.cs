namespace Detective.Ui;

/// <summary>A vertically scrolling stack: its children are the list's entries.</summary>
public class ScrollList : Node
{
    public ScrollList(string name = "")
        : base(name)
    {
        Layout = LayoutKind.Vertical;
    }

    /// <summary>Set to bring the newest (last) entry into view; the front end clears it once it has scrolled.</summary>
    public bool ScrollToEndRequested { get; set => Set(ref field, value); }

    public void ScrollToEnd() => ScrollToEndRequested = true;
}
