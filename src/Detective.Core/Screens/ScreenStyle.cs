using Detective.Flow;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Screens;

/// <summary>The look shared by the list and chat screens, and the pieces each of them is built from.</summary>
public static class ScreenStyle
{
    public static readonly Rgba Background = new(0.09f, 0.1f, 0.13f);
    public static readonly Rgba Pane = new(0.11f, 0.12f, 0.16f);
    public static readonly Rgba Bar = PopupTemplates.BarColor;
    public static readonly Rgba Row = new(0.16f, 0.17f, 0.22f);
    public static readonly Rgba Accent = new(0.55f, 0.16f, 0.1f);
    public static readonly Rgba Muted = new(0.62f, 0.65f, 0.72f);
    public static readonly Rgba Gold = new(0.88f, 0.69f, 0.31f);
    public static readonly Rgba EntityBubble = new(0.2f, 0.22f, 0.29f);
    public static readonly Rgba PlayerBubble = new(0.42f, 0.2f, 0.13f);

    /// <summary>A plain coloured rectangle that a story's chat colour may recolour.</summary>
    public static Image Panel(string name, Rgba color) => new(name) { ShowColorWithoutPicture = true, Color = color };

    /// <summary>The full-screen root of a list popup, with the window the popup service uses.</summary>
    public static Image Window(string name, out PopupWindow popup)
    {
        var root = Panel(name, Background);
        root.Size = new(Scene.CanvasWidth, Scene.CanvasHeight);
        root.Layout = LayoutKind.Vertical;
        root.BlocksInput = true;
        popup = root.AddComponent<PopupWindow>();
        return root;
    }

    /// <summary>The title bar of a list popup: its title and the close control.</summary>
    public static Image TitleBar(string title, PopupWindow popup, out Label titleLabel)
    {
        var bar = Panel("TopBarBG", Bar);
        bar.Layout = LayoutKind.Horizontal;
        bar.Padding = new Thickness(50, 50, 30, 30);
        bar.Spacing = 20;
        titleLabel = bar.Add(new Label("Title", title) { FontSize = 56, Bold = true, Fill = 1, Wrap = false, VerticalAlign = Align.Center });
        var close = bar.Add(new Button("Close", "X") { Size = new(110, 100), FontSize = 48, Background = Bar.WithAlpha(0), VerticalAlign = Align.Center });
        close.Clicked += popup.Close;
        return bar;
    }

    /// <summary>A two-pane panel whose panes fill it.</summary>
    public static SlidingPanel Slider()
    {
        var panel = new SlidingPanel("DetailPanel") { Fill = 1 };
        panel.First.VerticalAlign = Align.Stretch;
        panel.Second.VerticalAlign = Align.Stretch;
        return panel;
    }

    /// <summary>The list side of <paramref name="panel"/>: a pane that fills its half and stacks its rows.</summary>
    public static Image ListPane(SlidingPanel panel)
    {
        var pane = panel.First.Add(Panel("SliderBG", Background));
        pane.Fill = 1;
        pane.Layout = LayoutKind.Vertical;
        return pane;
    }

    /// <summary>The detail side of <paramref name="panel"/>: a pane topped by a bar whose Back slides the list back in.</summary>
    public static Image DetailPane(SlidingPanel panel, out Image bar)
    {
        var pane = panel.Second.Add(Panel("SliderImage", Pane));
        pane.Fill = 1;
        pane.Layout = LayoutKind.Vertical;
        bar = pane.Add(Panel("BottomBarBG", Row));
        bar.Layout = LayoutKind.Horizontal;
        bar.Padding = new Thickness(30, 24, 30, 24);
        bar.Spacing = 20;
        var back = bar.Add(new Button("Back", "Back") { Size = new(170, 100), FontSize = 38, Background = new Rgba(0f, 0f, 0f, 0.25f) });
        back.Clicked += panel.Back;
        return pane;
    }

    /// <summary>A pressable pill with a caption, as on the chat screen's action row.</summary>
    public static Button Pill(string name, string text, Rgba color) =>
        new(name, text) { Size = new(230, 96), FontSize = 38, Background = color, VerticalAlign = Align.Center };

    /// <summary>A state badge of a list row, hidden until the state shows it.</summary>
    public static Label Tag(string name, string text, Rgba color)
    {
        var tag = new Label(name, text) { FontSize = 28, Bold = true, Wrap = false, Background = color, Padding = new Thickness(16, 8, 16, 8), VerticalAlign = Align.Center };
        tag.SetActive(false);
        return tag;
    }
}
