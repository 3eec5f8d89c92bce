using System.Globalization;
using System.Numerics;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Flow;
using Detective.Hosting;
using Detective.Presentation;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The always-present bar of the game: the list buttons by availability, the exit button of stories
/// that have one, the counters, the avatar panel, the countdown and the video player of narrated steps.
/// </summary>
public sealed class UIGameHud : Component, IGameHud, IFrameUpdatable
{
    public Label EnergyText = null!;
    public Label CurrencyText = null!;
    public Node BottomButtons = null!;
    public Button EnergyButton = null!;
    public Button CurrencyButton = null!;
    public Button SettingsButton = null!;
    public Button CatalogButton = null!;

    /// <summary>Opens the notebook; its caption is the story's NotebookText.</summary>
    public Button NotebookButton = null!;
    public Node MessagesDot = null!;
    public Node LocationsDot = null!;
    public Node InventoryDot = null!;
    public Button MapButton = null!;
    public Button MessagesButton = null!;
    public Button InventoryButton = null!;
    public Button ExitButton = null!;
    public Button ObjectivesButton = null!;
    public Label CharacterButtonText = null!;
    public Label InventoryButtonText = null!;
    public Label LocationsButtonText = null!;
    public Label ObjectivesButtonText = null!;
    public Label ExitButtonText = null!;
    public UIAvatar HudAvatar = null!;

    /// <summary>Shows the countdown (the coordinator's ExtraText).</summary>
    public Label TimerText = null!;

    /// <summary>Where answers come from: offline lines or a service.</summary>
    public Label ModeText = null!;
    public VideoPlayer VideoPlayer = null!;

    /// <summary>The current story's picture in the middle of the HUD, so a story's home screen shows where the player is.</summary>
    public Image ScenePicture = null!;

    private const float ScenePictureSize = 720f;

    /// <summary>Screens opened by the bottom buttons, by button; a button whose screen is not in the game stays hidden.</summary>
    public Dictionary<Button, NodeTemplate> Screens { get; } = [];

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The HUD needs the game coordinator.");

    public static Node Template(GameSettings settings)
    {
        var root = new Node("Hud") { Size = new(Ui.Scene.CanvasWidth, Ui.Scene.CanvasHeight), Layout = LayoutKind.Vertical };
        var top = root.Add(new Node("TopBar") { Layout = LayoutKind.Horizontal, Padding = new Thickness(40, 30, 40, 10), Spacing = TopBarSpacing });
        // Energy and the balance stack in one column, so the three buttons beside them keep room for their captions
        // at the largest text size; the column keeps its height when the balance is hidden, so nothing below moves.
        var counters = top.Add(new Node("Counters") { Layout = LayoutKind.Vertical, Size = new(PillWidth, (2 * PillHeight) + PillSpacing), Spacing = PillSpacing });
        var energy = counters.Add(Pill("EnergyButton", "Energy", out var energyText));
        var currency = counters.Add(Pill("CurrencyButton", "Coins", out var currencyText));
        top.Add(new Node("Gap") { Fill = 1 });
        var notebook = top.Add(SmallButton("NotebookButton", UINotebook.DefaultTitle));
        var catalog = top.Add(SmallButton("CatalogButton", "Cases"));
        var settingsButton = top.Add(SmallButton("SettingsButton", "Settings"));
        var avatarRow = root.Add(UIAvatar.Template());
        var avatar = avatarRow.GetComponent<UIAvatar>()!;

        // The countdown sits at the end of the avatar's row, where no counter or button of the top bar can run into it.
        var timer = avatarRow.Add(new Label("ExtraText") { FontSize = 56, Bold = true, Wrap = false, Color = new Rgba(1f, 0.55f, 0.45f), VerticalAlign = Align.Center });
        timer.SetActive(false);
        var mode = root.Add(new Label("Mode", ModeLine(settings)) { FontSize = 28, TextAlign = TextAlign.Center, Color = new Rgba(0.6f, 0.63f, 0.7f), Padding = new Thickness(40, 0, 40, 0) });
        // The video plays in the middle of the screen, where the story's picture shows between sequences.
        var middle = root.Add(new Node("Middle") { Fill = 1 });
        var video = middle.Add(new Image("VideoPlayer") { Size = new(1080, 608), VerticalAlign = Align.Center });
        var player = video.AddComponent<VideoPlayer>();
        video.SetActive(false);
        var scenePicture = middle.Add(new Image("ScenePicture") { Size = new(ScenePictureSize, ScenePictureSize), HorizontalAlign = Align.Center, VerticalAlign = Align.Center });
        scenePicture.SetActive(false);
        var exit = root.Add(new Button("ExitButton") { Size = new(0, 110), Margin = new Thickness(200, 0, 200, 20), Background = new Rgba(0.3f, 0.3f, 0.36f) });
        var exitText = exit.Add(new Label("ExitButtonText") { FontSize = 40, TextAlign = TextAlign.Center, Padding = new Thickness(0, 28, 0, 0) });
        var bottom = root.Add(new Node("BottomButtons") { Layout = LayoutKind.Horizontal, Padding = new Thickness(30, 10, 30, 40), Spacing = 20, HorizontalAlign = Align.Center });
        var messages = bottom.Add(ListButton("MessagesButton", out var messagesText, out var messagesDot));
        var map = bottom.Add(ListButton("MapButton", out var mapText, out var mapDot));
        var inventory = bottom.Add(ListButton("InventoryButton", out var inventoryText, out var inventoryDot));
        var objectives = bottom.Add(ListButton("ObjectivesButton", out var objectivesText));
        var hud = new UIGameHud
        {
            EnergyText = energyText,
            CurrencyText = currencyText,
            BottomButtons = bottom,
            EnergyButton = energy,
            CurrencyButton = currency,
            SettingsButton = settingsButton,
            CatalogButton = catalog,
            NotebookButton = notebook,
            MessagesDot = messagesDot,
            LocationsDot = mapDot,
            InventoryDot = inventoryDot,
            MapButton = map,
            MessagesButton = messages,
            InventoryButton = inventory,
            ExitButton = exit,
            ObjectivesButton = objectives,
            CharacterButtonText = messagesText,
            InventoryButtonText = inventoryText,
            LocationsButtonText = mapText,
            ObjectivesButtonText = objectivesText,
            ExitButtonText = exitText,
            HudAvatar = avatar,
            TimerText = timer,
            ModeText = mode,
            VideoPlayer = player,
            ScenePicture = scenePicture,
        };
        root.AddComponent(hud);
        return root;
    }

    public const string WaitingLine = "Waiting for the service…";

    public const string NotAnsweringLine = "The service is not answering. Your message cost nothing; send it again to retry.";

    public const string KeyRefusedLine = "The service refused the API key. Check it in Settings.";

    /// <summary>The status line for <paramref name="state"/>: where answers come from, or how the service is doing.</summary>
    public static string StatusLine(GameSettings settings, ServiceState state) => settings.Offline
        ? ModeLine(settings)
        : state switch
        {
            ServiceState.Waiting => WaitingLine,
            ServiceState.NotAnswering => NotAnsweringLine,
            ServiceState.KeyRefused => KeyRefusedLine,
            _ => ModeLine(settings),
        };

    /// <summary>Follows the service's state on the status line.</summary>
    public void Update(float deltaSeconds)
    {
        var completion = Coordinator.ChatManager.Completion;
        if (completion.Status.Version != _statusVersion)
        {
            _statusVersion = completion.Status.Version;
            ModeText.Text = StatusLine(completion.Settings, completion.Status.State);
        }
    }

    private int _statusVersion;

    /// <summary>Says where answers come from; never shows the key.</summary>
    public static string ModeLine(GameSettings settings) => settings.Offline
        ? "Offline: answers come from the story's own lines. To talk to a model, add a key or an endpoint in Settings, or set DETECTIVE_API_KEY."
        : $"Online: answers from {new Uri(settings.Endpoint).Host} ({settings.ChatModel}).";

    /// <summary>Whether the bottom button of <paramref name="kind"/> pulses for a next target.</summary>
    public bool IsPulsing(AICharacterType kind) => _pulses.TryGetValue(kind, out var scaler) && scaler.Enabled;

    public void Toggle(bool show)
    {
        foreach (var button in (Button[])[ExitButton, MessagesButton, MapButton, InventoryButton, ObjectivesButton])
        {
            button.SetActive(false);
        }

        var coordinator = Coordinator;
        if (show)
        {
            var chat = coordinator.ChatManager;
            ShowIfScreen(MessagesButton, chat.AvailableCharacters.Count > 0);
            ShowIfScreen(MapButton, chat.AvailableLocations.Count > 0);
            ShowIfScreen(InventoryButton, chat.AvailableItems.Count > 0);
            if (coordinator.CurrentStory?.GetMasterStory().AdditionalFeatures is { UseExitButton: true } features)
            {
                ExitButton.SetActive(true);
                ExitButtonText.Text = features.ExitButtonName;
            }

            ShowIfScreen(ObjectivesButton, coordinator.MissionGoals.Count > 0);
        }

        var picture = coordinator.CurrentStory is { } story ? (story.Image.Length > 0 ? story.Image : story.GetMasterStory().Image) : "";
        ScenePicture.Picture = picture.Length > 0 ? picture : null;
        ScenePicture.SetActive(show && picture.Length > 0);

        // A story that sells nothing has no use for a balance; one that does shows what the player holds of its currency.
        var currency = coordinator.CurrentStory is { } current ? StoryCurrencies.FirstUsed(current) : null;

        // The story that opens the case files is where the fees are brought home: it shows what the player holds.
        if (currency is null && coordinator.CurrentStory?.StoryVisualInfo.UseCatalogButton == true)
        {
            currency = coordinator.CurrencyManager.Currencies.FirstOrDefault(c => c.Amount > 0)?.Name;
        }
        if (currency is not null && show)
        {
            ShowCurrency(currency, coordinator.CurrencyManager.AmountOf(currency));
        }

        CurrencyButton.SetActive(show && currency is not null);

        // The narration lies under the HUD (its videos play in the HUD), so the line would show through its cards.
        ModeText.SetActive(show);
        _shown = show;
        HudAvatar.Toggle(show);
        EnergyButton.SetActive(show);
        SettingsButton.SetActive(show && Screens.ContainsKey(SettingsButton));
        NotebookButton.SetActive(show && Screens.ContainsKey(NotebookButton));
        CatalogButton.SetActive(show && coordinator.CurrentStory?.StoryVisualInfo.UseCatalogButton == true && Screens.ContainsKey(CatalogButton));
        WriteButtons();
    }

    public void UpdateStory()
    {
        if (Coordinator.CurrentStory?.StoryVisualInfo is not { } visual)
        {
            return;
        }

        CharacterButtonText.Text = visual.MessagesText;
        InventoryButtonText.Text = visual.InventoryText;
        LocationsButtonText.Text = visual.LocationText;
        ObjectivesButtonText.Text = visual.ObjectivesButtonText;
        NotebookButton.Text = visual.NotebookText.Length > 0 ? visual.NotebookText : UINotebook.DefaultTitle;
        WriteButtons();
    }

    public void SetTargetPulse(AICharacterType kind, bool on)
    {
        if (_pulses.TryGetValue(kind, out var scaler))
        {
            scaler.Enabled = on;
        }
    }

    public void OpenMap() => OpenScreen(MapButton);

    /// <summary>Redraws the avatar panel as the last Toggle left the HUD: shown with fresh values, or kept hidden.</summary>
    public void RefreshAvatar() => HudAvatar.Toggle(_shown);

    /// <summary>Marks the button of <paramref name="kind"/> as having something newly revealed.</summary>
    public void ShowNewDot(AICharacterType kind) => DotOf(kind)?.SetActive(true);

    /// <summary>Takes the mark off again, once the screen of <paramref name="kind"/> has been opened.</summary>
    public void HideNewDot(AICharacterType kind) => DotOf(kind)?.SetActive(false);

    /// <summary>
    /// Shows the energy and currency amounts now and whenever they change. The managers themselves write
    /// the "energy" and "currency" transcript lines, so the labels add none.
    /// </summary>
    public void BindCounters(EnergyManager energy, CurrencyManager currencies)
    {
        ShowEnergy(energy.Energy);
        energy.EnergyChanged += ShowEnergy;
        CurrencyText.Text = currencies.Currencies.Length > 0 ? Digits(currencies.Currencies[0].Amount) : "0";
        currencies.AmountChanged += currency => ShowCurrency(currency.Name, currency.Amount);
    }

    /// <summary>Whether the energy counter shows its warning: few messages are left.</summary>
    public bool IsEnergyLow { get; private set; }

    // The one label shows the currency that changed last, under that currency's name.
    private void ShowCurrency(string name, int amount)
    {
        CurrencyText.Text = Digits(amount);
        if (CurrencyButton.Find("Caption") is Label caption)
        {
            caption.Text = name;
        }
    }

    private void ShowEnergy(int value)
    {
        EnergyText.Text = Digits(value);
        IsEnergyLow = value <= LowEnergy;
        EnergyText.Color = IsEnergyLow ? LowEnergyColor : Rgba.White;
        if (EnergyButton.GetComponent<SinScaler>() is { } scaler)
        {
            scaler.Enabled = IsEnergyLow;
        }
    }

    protected internal override void Awake()
    {
        EnergyButton.AddComponent(new SinScaler { Frequency = PulseFrequency, Ampltitude = new Vector3(PulseAmplitude / 2f, PulseAmplitude / 2f, 0f), Enabled = IsEnergyLow });
        foreach (var button in (Button[])[MessagesButton, MapButton, InventoryButton, ObjectivesButton, CatalogButton, SettingsButton, NotebookButton])
        {
            button.Clicked += () => OpenScreen(button);
        }

        ExitButton.Clicked += () => Coordinator.StoryExitButtonPressed();
        foreach (var (kind, button) in (ReadOnlySpan<(AICharacterType, Button)>)[(AICharacterType.character, MessagesButton), (AICharacterType.location, MapButton), (AICharacterType.item, InventoryButton)])
        {
            var scaler = new SinScaler { Frequency = PulseFrequency, Ampltitude = new Vector3(PulseAmplitude, PulseAmplitude, 0f), Enabled = false };
            button.AddComponent(scaler);
            _pulses[kind] = scaler;
        }

        foreach (var dot in (Node[])[MessagesDot, LocationsDot, InventoryDot])
        {
            dot.SetActive(false);
        }

        // Nothing shows until the coordinator first toggles the HUD on.
        foreach (var button in (Button[])[ExitButton, MessagesButton, MapButton, InventoryButton, ObjectivesButton, EnergyButton, CurrencyButton, SettingsButton, CatalogButton, NotebookButton])
        {
            button.SetActive(false);
        }
    }

    // A gentle throb, about one beat a second, small enough that neighbouring buttons never touch.
    private const float PulseFrequency = 6f;
    private const float PulseAmplitude = 0.05f;

    // Five messages or fewer left: the counter turns red and throbs gently.
    private const int LowEnergy = 5;
    private static readonly Rgba LowEnergyColor = new(1f, 0.42f, 0.32f);

    private readonly Dictionary<AICharacterType, SinScaler> _pulses = [];
    private string _lastButtons = "";
    private bool _shown;

    private void ShowIfScreen(Button button, bool available) => button.SetActive(available && Screens.ContainsKey(button));

    private void OpenScreen(Button button)
    {
        if (Screens.TryGetValue(button, out var screen))
        {
            Scene.Popups.Open(screen);
        }
    }

    private Node? DotOf(AICharacterType kind) => kind switch
    {
        AICharacterType.character => MessagesDot,
        AICharacterType.location => LocationsDot,
        AICharacterType.item => InventoryDot,
        _ => null,
    };

    // One transcript line whenever the set of visible buttons changes.
    private void WriteButtons()
    {
        var names = new[] { MessagesButton, MapButton, InventoryButton, ObjectivesButton, ExitButton, CatalogButton, SettingsButton, NotebookButton }
            .Where(b => b.ActiveSelf)
            .Select(b => b.Caption)
            .Where(c => c.Length > 0);
        var line = string.Join(", ", names);
        if (line != _lastButtons)
        {
            _lastButtons = line;
            Scene.Transcript.Write("hud", line);
        }
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Widths for the whole bar at design size: 40 + 260 + 4 x 16 + 3 x 210 + 40 = 1034 of the canvas's 1080,
    // with Settings at the right end whatever else shows.
    private const float TopBarSpacing = 16;
    private const float PillWidth = 260;
    private const float PillHeight = 60;
    private const float PillSpacing = 8;
    private const float SmallButtonWidth = 210;

    private static Button Pill(string name, string caption, out Label text)
    {
        var button = new Button(name) { Size = new(PillWidth, PillHeight), Background = new Rgba(0.16f, 0.17f, 0.22f), Layout = LayoutKind.Horizontal, Padding = new Thickness(16, 0, 16, 0), Spacing = 10 };
        button.Add(new Label("Caption", caption) { FontSize = 28, Wrap = false, Color = new Rgba(0.6f, 0.63f, 0.7f), VerticalAlign = Align.Center });
        text = button.Add(new Label("Text", "") { FontSize = 34, Bold = true, Wrap = false, VerticalAlign = Align.Center });
        return button;
    }

    private static Button SmallButton(string name, string text) =>
        new(name, text) { Size = new(SmallButtonWidth, 80), FontSize = 34, Background = new Rgba(0.16f, 0.17f, 0.22f) };

    private static Button ListButton(string name, out Label text, out Node dot)
    {
        var button = ListButton(name, out text);
        dot = button.Add(new Node("Dot") { Size = new(28, 28), AnchoredPosition = new(200, 12), Background = new Rgba(1f, 0.8f, 0.2f) });
        return button;
    }

    // The objectives button carries no "new" dot: nothing reveals an objective the way an entity is revealed.
    private static Button ListButton(string name, out Label text)
    {
        // Fixed widths: one to four buttons sit centred under the screen, each the same size.
        var button = new Button(name) { Size = new(240, 130), Background = new Rgba(0.55f, 0.16f, 0.1f), Layout = LayoutKind.Free };
        text = button.Add(new Label("Text") { FontSize = 38, TextAlign = TextAlign.Center, Wrap = false, Size = new(240, 60), AnchoredPosition = new(0, 38) });
        return button;
    }
}
