using Detective.Ui;

namespace Detective.Ui.Popups;

/// <summary>Opens templates as popups over the UI and keeps the list of those open.</summary>
public sealed class PopupService
{
    private readonly Scene _scene;
    private readonly List<PopupWindow> _windows = [];

    internal PopupService(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The game's hook, run at the end of every close while the closed window still exists.</summary>
    public Action<PopupWindow>? PopUpClosedHook { get; set; }

    /// <summary>Colour of the backdrop behind a popup.</summary>
    public Rgba BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Popups opening or open, oldest first.</summary>
    public IReadOnlyList<PopupWindow> ActivePopups => _windows.Where(w => w.IsOpenOrOpening && !w.IsDestroyed).ToList();

    public PopupWindow? TopPopup
    {
        get
        {
            // Asked every frame by the cockpit: found without building the list.
            for (var i = _windows.Count - 1; i >= 0; i--)
            {
                if (_windows[i] is { IsOpenOrOpening: true, IsDestroyed: false } window)
                {
                    return window;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Instantiates <paramref name="template"/> on the popup layer, active and at scale zero, with a
    /// full-screen backdrop behind it, and starts its opening. The template's root gets a
    /// <see cref="PopupWindow"/> unless it brings its own.
    /// </summary>
    public PopupWindow Open(NodeTemplate template)
    {
        var background = new Node("PopupBackground")
        {
            Size = new(Scene.CanvasWidth, Scene.CanvasHeight),
            Background = BackgroundColor,
            BlocksInput = true,
        };
        _scene.PopupLayer.AddChild(background);
        var node = _scene.Instantiate(template, _scene.PopupLayer);
        node.SetActive(true);
        var window = node.GetComponent<PopupWindow>() ?? node.AddComponent<PopupWindow>();
        window.Background = background;
        _windows.RemoveAll(w => w.IsDestroyed);
        _windows.Add(window);
        window.BeginOpening();
        return window;
    }

    /// <summary>Closes every open popup in turn, oldest first; each close runs the hook.</summary>
    public void CloseAll()
    {
        foreach (var window in ActivePopups)
        {
            window.Close();
        }
    }

    internal void NotifyClosed(PopupWindow window) => PopUpClosedHook?.Invoke(window);
}
