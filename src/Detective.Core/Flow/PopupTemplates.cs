/*
 * Builds two popups in code, each as a fresh tree of nodes that the caller receives as its root.
 * Both builders start from the same window helper, stack their controls in a vertical body, and
 * then attach two components to the root: a PopupWindow and a content component that holds
 * references to the controls. Texts left empty here are reached through that content component, so
 * a control added to the tree also has to be handed to it to be changed later. The builders share
 * only the colours and the width, and keep no state between calls.
 */
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Flow;

/// <summary>The game's own popup templates: the generic popup and the out-of-energy notice.</summary>
public static class PopupTemplates
{
    public static readonly Rgba WindowColor = new(0.13f, 0.14f, 0.19f);
    public static readonly Rgba BarColor = new(0.35f, 0.12f, 0.09f);
    public static readonly Rgba OkColor = new(0.2f, 0.45f, 0.3f);

    /// <summary>Buttons that delete what cannot be had back.</summary>
    public static readonly Rgba DestructiveColor = new(0.7f, 0.13f, 0.12f);

    /// <summary>Buttons that leave things as they were.</summary>
    public static readonly Rgba CancelColor = new(0.3f, 0.3f, 0.36f);

    /// <summary>
    /// Used for both the size and the centring of a window, so changing it here keeps popups in the
    /// middle.
    /// </summary>
    private const float Width = 880f;

    /// <summary>
    /// Builds every optional part up front; the amount row and Cancel start inactive and stay so
    /// until something activates them through the content component.
    /// </summary>
    public static Node GenericPopup()
    {
        var window = Window("GenericPopup");
        var bar = window.Add(new Node("TopBar") { Layout = LayoutKind.Horizontal, Background = BarColor, Padding = new Thickness(40, 20, 20, 20) });
        var barTitle = bar.Add(new Label("TopBarTittle") { FontSize = 40, Bold = true, Fill = 1, VerticalAlign = Align.Center });
        // Fully transparent, so the bar's own colour shows behind the X.
        var close = bar.Add(new Button("Close", "X") { Size = new(90, 80), Background = BarColor.WithAlpha(0) });
        var body = window.Add(new Node("Body") { Layout = LayoutKind.Vertical, Padding = new Thickness(60, 40, 60, 50), Spacing = 28 });
        var avatar = body.Add(new Image("Avatar") { Size = new(260, 260), HorizontalAlign = Align.Center });
        var name = body.Add(new Label("Name") { FontSize = 40, TextAlign = TextAlign.Center, Color = new Rgba(0.8f, 0.82f, 0.88f) });
        var title = body.Add(new Label("Tittle") { FontSize = 58, Bold = true, TextAlign = TextAlign.Center });
        var description = body.Add(new Label("Description") { FontSize = 42, TextAlign = TextAlign.Center });
        var amountGroup = body.Add(new Node("AmountBg") { Layout = LayoutKind.Horizontal, Spacing = 20, HorizontalAlign = Align.Center });
        var icon = amountGroup.Add(new Image("Icon") { Size = new(72, 72) });
        var amount = amountGroup.Add(new Label("Amount") { FontSize = 52, Bold = true, Wrap = false });
        // Switching off the group hides the icon and the amount together, as both are its
        // children.
        amountGroup.SetActive(false);
        var buttons = body.Add(new Node("Buttons") { Layout = LayoutKind.Horizontal, Spacing = 40, HorizontalAlign = Align.Center });
        var cancel = buttons.Add(new Button("CancelButton", "Cancel") { Size = new(320, 120), FontSize = 46, Background = CancelColor });
        cancel.SetActive(false);
        var ok = buttons.Add(new Button("OkButton") { Size = new(320, 120), Background = OkColor });
        // The caption is a child label rather than a constructor argument, as on Cancel, so the
        // content component can hold it and change the wording.
        var okText = ok.Add(new Label("OkButtonText", "Ok") { FontSize = 46, TextAlign = TextAlign.Center, VerticalAlign = Align.Center });
        var popup = window.AddComponent<PopupWindow>();
        // Only the X gets a click handler here; OK and Cancel are passed on in the content
        // component without one.
        close.Clicked += popup.Close;
        var content = new UIGenericPopUp
        {
            Name = name,
            Tittle = title,
            Description = description,
            TopBarTittle = barTitle,
            OkButtonText = okText,
            Avatar = avatar,
            OkButton = ok,
            CancelButton = cancel,
            Icon = icon,
            Amount = amount,
            AmountBg = amountGroup,
        };
        window.AddComponent(content);
        return window;
    }

    /// <summary>
    /// Nothing else in the game grants energy, so the popup offers a rest in game time that fills it up again: the
    /// energy paces the questioning without ever ending a case for good.
    /// </summary>
    public static Node OutOfEnergyPopup()
    {
        // This window has no top bar and so no X: Later and Rest are its only buttons.
        var window = Window("OutOfEnergyPopup");
        var body = window.Add(new Node("Body") { Layout = LayoutKind.Vertical, Padding = new Thickness(60), Spacing = 36 });
        var title = body.Add(new Label("Tittle", "Out of energy") { FontSize = 60, Bold = true, TextAlign = TextAlign.Center });
        var description = body.Add(new Label("Description") { FontSize = 42, TextAlign = TextAlign.Center });
        var buttons = body.Add(new Node("Buttons") { Layout = LayoutKind.Horizontal, Spacing = 40, HorizontalAlign = Align.Center });
        var later = buttons.Add(new Button("LaterButton", "Later") { Size = new(300, 120), Background = CancelColor });
        var rest = buttons.Add(new Button("RestButton", "Rest") { Size = new(300, 120), Background = OkColor });
        var popup = window.AddComponent<PopupWindow>();
        // Rest is the default although Later stands first in the row.
        popup.DefaultButton = rest;
        window.AddComponent(new UIRestPopUp { Tittle = title, Description = description, RestButton = rest, LaterButton = later, Popup = popup });
        return window;
    }

    /// <summary>
    /// Centres horizontally by halving the space left over: a canvas 1080 wide would give (1080 -
    /// 880) / 2 = 100 on each side. The vertical position stays at 520 whatever the window
    /// contains.
    /// </summary>
    private static Node Window(string name) => new(name)
    {
        Size = new(Width, 0),
        AnchoredPosition = new((Ui.Scene.CanvasWidth - Width) / 2, 520),
        Layout = LayoutKind.Vertical,
        Background = WindowColor,
    };
}
