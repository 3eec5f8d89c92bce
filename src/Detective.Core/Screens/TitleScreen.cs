/*
 * Builds the opening screen and the popup behind its Start button. Template returns a factory that
 * lays out the labels and the button, then hands the button and the mode line to a TitleScreen
 * component. When that component wakes it connects Start to OpenCaseFiles, which opens a small
 * popup that its own Ok button closes.
 */
using Detective.Runtime;

namespace Detective.Screens;

/// <summary>The first screen: the game's name, a line on how answers are made, and the way in.</summary>
public sealed class TitleScreen : Component
{
    public const string GameName = "Detective";

    public Button StartButton { get; private set; } = null!;

    public Label ModeLine { get; private set; } = null!;

    /// <summary>
    /// The settings are captured, and the mode line is worked out each time the returned factory
    /// runs, not when Template is called.
    /// </summary>
    public static NodeTemplate Template(GameSettings settings) => () =>
    {
        var root = new Node("TitleScreen")
        {
            Size = new(Scene.CanvasWidth, Scene.CanvasHeight),
            Layout = LayoutKind.Vertical,
            Padding = new Thickness(80, 420, 80, 80),
            Spacing = 48,
            Background = new Rgba(0.07f, 0.08f, 0.11f),
        };
        root.Add(new Label("Name", GameName) { FontSize = 140, Bold = true, TextAlign = TextAlign.Center, Color = new Rgba(0.95f, 0.85f, 0.6f) });
        root.Add(new Label("Tagline", "Every witness remembers something. Ask the right question.")
        {
            FontSize = 44,
            TextAlign = TextAlign.Center,
            Color = new Rgba(0.8f, 0.82f, 0.88f),
        });
        var start = root.Add(new Button("Start", "Start") { Size = new(520, 140), HorizontalAlign = Align.Center, Background = new Rgba(0.55f, 0.16f, 0.1f) });
        // Online settings need an absolute endpoint address here, because ModeText parses it as a
        // Uri to show just the host.
        var mode = root.Add(new Label("Mode", ModeText(settings)) { FontSize = 34, TextAlign = TextAlign.Center, Color = new Rgba(0.6f, 0.63f, 0.7f) });
        var screen = root.AddComponent<TitleScreen>();
        // Awake subscribes to StartButton, so this has to be assigned before the component wakes.
        screen.StartButton = start;
        screen.ModeLine = mode;
        return root;
    };

    /// <summary>Says where answers come from; never shows the key.</summary>
    public static string ModeText(GameSettings settings) => settings.Offline
        ? "Offline: answers come from the story's own lines. Set DETECTIVE_API_KEY or an endpoint to talk to a model."
        : $"Online: answers from {new Uri(settings.Endpoint).Host} ({settings.ChatModel}).";

    protected internal override void Awake() => StartButton.Clicked += OpenCaseFiles;

    /// <summary>
    /// Passes the building method itself rather than a finished node, leaving the popup service to
    /// build the window.
    /// </summary>
    private void OpenCaseFiles() => Scene.Popups.Open(CaseFilesPopup);

    private static Node CaseFilesPopup()
    {
        var window = new Node("CaseFiles")
        {
            Size = new(880, 0),
            AnchoredPosition = new(100, 640),
            Layout = LayoutKind.Vertical,
            Padding = new Thickness(60),
            Spacing = 40,
            Background = new Rgba(0.14f, 0.15f, 0.2f),
        };
        window.Add(new Label("Tittle", "Case files") { FontSize = 64, Bold = true, TextAlign = TextAlign.Center });
        window.Add(new Label("Description", "No case is open on this desk yet. New cases arrive with the next stories.")
        {
            FontSize = 42,
            TextAlign = TextAlign.Center,
        });
        var ok = window.Add(new Button("OkButton", "Ok") { Size = new(360, 120), HorizontalAlign = Align.Center, Background = new Rgba(0.2f, 0.45f, 0.3f) });
        // Ok needs this component: its Close is what the button calls.
        var popup = window.AddComponent<PopupWindow>();
        ok.Clicked += popup.Close;
        return window;
    }
}
