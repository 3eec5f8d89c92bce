namespace Detective.Ui;

/// <summary>
/// Two panes side by side of which one shows at a time: a list on the first, the detail (a chat)
/// on the second. Going back slides to the first pane again.
/// </summary>
public class SlidingPanel : Node
{
    public SlidingPanel(string name = "")
        : base(name)
    {
        First = Add(new Node("First") { Layout = LayoutKind.Vertical });
        Second = Add(new Node("Second") { Layout = LayoutKind.Vertical });
        Second.SetActive(false);
    }

    public Node First { get; }

    public Node Second { get; }

    public bool ShowingSecond => Second.ActiveSelf;

    public event Action<bool>? Slid;

    public void ShowSecond() => Slide(true);

    public void Back() => Slide(false);

    private void Slide(bool second)
    {
        if (second == ShowingSecond)
        {
            return;
        }

        First.SetActive(!second);
        Second.SetActive(second);
        Slid?.Invoke(second);
    }
}
