/*
 * Shows the player's settings and writes changes to the user settings file. Template builds the
 * controls and Awake fills them, remembering the shown values as baselines; Save later compares
 * the controls with those baselines and writes the service settings that differ, plus the volume.
 * Volume and text size act at once, while endpoint, model, key and offline mode wait for the next
 * start. File writes go through TryWrite, which turns a SettingsException into a status line. The
 * screen also opens the character editor, whose rename callback keeps the chat registries in step
 * with the new name.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The settings screen behind the HUD's settings button: the volume, the text size, the completion service (endpoint,
/// model, API key), offline mode, the characters of the open story and clearing the saved game. It
/// writes the user settings file only; the API key typed here is masked and never shown again.
/// </summary>
public sealed class UISettings : Component
{
    /// <summary>Shown under the service settings: the loader reads them once, at start.</summary>
    public const string NextStartNote = "Changes to the endpoint, model, key and offline mode take effect at the next start.";

    public Slider Volume = null!;
    public Label VolumeText = null!;

    /// <summary>One button per text size step, smallest first; the chosen one is highlighted.</summary>
    public Button[] TextSizeButtons = [];
    public TextInput EndpointInput = null!;
    public TextInput ModelInput = null!;
    public TextInput ApiKeyInput = null!;
    public Label KeyStatus = null!;
    public Button ForgetKeyButton = null!;
    public Toggle OfflineToggle = null!;
    public Button SaveButton = null!;
    public Label StatusText = null!;

    /// <summary>One button per available character of the open story; each opens the character editor.</summary>
    public Node CharactersHolder = null!;
    public Button ClearButton = null!;
    public ClearGameState ClearGameState = null!;

    /// <summary>The user settings file; none when the game runs without a data folder, and nothing can be saved.</summary>
    public string? UserSettingsFile;

    /// <summary>
    /// Baseline of the endpoint box, set by Awake and moved on by a successful Save. Save writes
    /// the endpoint only when the box differs from it, so a value that came from the running
    /// settings isn't copied into the file untouched. The model and offline baselines work the same
    /// way.
    /// </summary>
    private string _shownEndpoint = "";
    private string _shownModel = "";
    private bool _shownOffline;
    /// <summary>
    /// The slider value last loaded or written by Save. It starts at -1, outside the slider's range
    /// of 0 to 1, so it equals no real volume before Awake sets it.
    /// </summary>
    private float _savedVolume = -1f;
    /// <summary>
    /// Whether a key is known to exist, not the key itself. It drives the key captions, the forget
    /// button and the forecast after a save.
    /// </summary>
    private bool _keySaved;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The settings screen needs the game coordinator.");

    /// <summary>The settings popup, saving to <paramref name="userSettingsFile"/>.</summary>
    public static Node Template(string? userSettingsFile)
    {
        var root = ScreenStyle.Window("Settings", out var popup);
        root.Add(ScreenStyle.TitleBar("Settings", popup, out _));
        var body = root.Add(new ScrollList("SettingsBody") { Fill = 1, Padding = new Thickness(60, 40, 60, 60), Spacing = 22 });

        body.Add(Heading("SoundHeading", "Sound"));
        var volumeRow = body.Add(new Node("VolumeRow") { Layout = LayoutKind.Horizontal, Spacing = 30 });
        volumeRow.Add(new Label("VolumeCaption", "Volume") { FontSize = 38, Wrap = false, VerticalAlign = Align.Center });
        var volume = volumeRow.Add(new Slider("Volume", 0f, 1f) { Fill = 1, Size = new(0, 70), VerticalAlign = Align.Center });
        var volumeText = volumeRow.Add(new Label("VolumeText") { FontSize = 38, Bold = true, Wrap = false, Size = new(120, 0), TextAlign = TextAlign.Right, VerticalAlign = Align.Center });

        body.Add(Heading("TextHeading", "Text"));
        var sizeRow = body.Add(new Node("TextSizeRow") { Layout = LayoutKind.Horizontal, Spacing = 24 });
        sizeRow.Add(new Label("TextSizeCaption", "Text size") { FontSize = 38, Wrap = false, VerticalAlign = Align.Center, Margin = new Thickness(0, 0, 16, 0) });
        // ToArray matters here: Select is lazy and its lambda adds a button to the row, so the
        // query must run exactly once. It also fixes the order, which Awake and ShowTextSize rely
        // on to match buttons with steps by index.
        var sizeButtons = TextSize.Steps.Select(step => sizeRow.Add(new Button("TextSize" + step.Name, step.Name) { Size = new(220, 96), FontSize = 36, Background = ScreenStyle.Row })).ToArray();

        body.Add(Heading("ServiceHeading", "Answers"));
        body.Add(Caption("EndpointCaption", "Completion endpoint"));
        var endpoint = body.Add(new TextInput("Endpoint") { Size = new(0, 100), FontSize = 36, Placeholder = GameSettings.DefaultEndpoint });
        body.Add(Caption("ModelCaption", "Model"));
        var model = body.Add(new TextInput("Model") { Size = new(0, 100), FontSize = 36, Placeholder = GameSettings.DefaultChatModel });
        body.Add(Caption("ApiKeyCaption", "API key"));
        var key = body.Add(new TextInput("ApiKey") { Size = new(0, 100), FontSize = 36, Masked = true });
        var keyRow = body.Add(new Node("KeyRow") { Layout = LayoutKind.Horizontal, Spacing = 30 });
        var keyStatus = keyRow.Add(new Label("KeyStatus") { FontSize = 32, Fill = 1, Color = ScreenStyle.Muted, VerticalAlign = Align.Center });
        var forget = keyRow.Add(new Button("ForgetKey", "Forget key") { Size = new(280, 90), FontSize = 34, Background = ScreenStyle.Row });
        var offline = body.Add(new Toggle("Offline", "Offline: answers come from the story's own lines"));
        body.Add(new Label("NextStartNote", NextStartNote) { FontSize = 32, Color = ScreenStyle.Gold });
        var saveRow = body.Add(new Node("SaveRow") { Layout = LayoutKind.Horizontal, Spacing = 30 });
        var save = saveRow.Add(new Button("Save", "Save") { Size = new(280, 110), Background = PopupTemplates.OkColor });
        var status = saveRow.Add(new Label("StatusText") { FontSize = 32, Fill = 1, VerticalAlign = Align.Center });

        body.Add(Heading("CharactersHeading", "Characters"));
        var characters = body.Add(new Node("Characters") { Layout = LayoutKind.Grid, GridColumns = 3, Spacing = 20 });

        body.Add(Heading("SavedGameHeading", "Saved game"));
        var clear = body.Add(new Button("ClearSavedGame", "Clear saved game") { Size = new(460, 110), Background = PopupTemplates.DestructiveColor });
        body.Add(new Label("ClearNote", "Deletes every saved story, conversation and discovery, and starts the game over.") { FontSize = 32, Color = ScreenStyle.Muted });

        var screen = new UISettings
        {
            Volume = volume,
            VolumeText = volumeText,
            TextSizeButtons = sizeButtons,
            EndpointInput = endpoint,
            ModelInput = model,
            ApiKeyInput = key,
            KeyStatus = keyStatus,
            ForgetKeyButton = forget,
            OfflineToggle = offline,
            SaveButton = save,
            StatusText = status,
            CharactersHolder = characters,
            ClearButton = clear,
            ClearGameState = root.AddComponent<ClearGameState>(),
            UserSettingsFile = userSettingsFile,
        };
        root.AddComponent(screen);
        // Moving the slider changes only the sound, not the file, so closing the popup is the last
        // chance to store a volume the player didn't save.
        popup.Closed += _ => screen.KeepVolume();
        return root;
    }

    /// <summary>Writes what the player changed to the user settings file; a typed key is stored and the field emptied.</summary>
    public void Save()
    {
        if (UserSettingsFile is null)
        {
            Status("Nothing can be saved: the game runs without a data folder.");
            return;
        }

        // Collects the entries to write. A null value stands for removing the entry, as ForgetKey
        // also uses it.
        var changes = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var endpoint = EndpointInput.Text.Trim();
        if (endpoint != _shownEndpoint)
        {
            // An emptied box skips the address check and becomes null below, which brings the
            // default back. A bad address returns before anything is written, so the model, key
            // and volume aren't saved either.
            if (endpoint.Length > 0 && !IsWebAddress(endpoint))
            {
                Status("The endpoint must be a full http:// or https:// address.");
                return;
            }

            changes[SettingsLoader.EndpointName] = endpoint.Length == 0 ? null : endpoint;
        }

        var model = ModelInput.Text.Trim();
        if (model != _shownModel)
        {
            changes[SettingsLoader.ChatModelName] = model.Length == 0 ? null : model;
        }

        if (OfflineToggle.IsOn != _shownOffline)
        {
            changes[SettingsLoader.OfflineName] = OfflineToggle.IsOn;
        }

        var key = ApiKeyInput.Text.Trim();
        // An empty key box means that the stored key stays; removing it is left to ForgetKey.
        if (key.Length > 0)
        {
            // Anything logged from now on has the new key masked.
            (Scene.Services.Log as DebugLog)?.AddSecret(key);
            changes[SettingsLoader.ApiKeyName] = key;
        }

        // The volume goes into each save, changed or not.
        changes[SettingsWriter.MasterVolumeName] = VolumeValue();
        // On failure the baselines and the typed key stay as they are, so pressing Save again
        // retries the same changes.
        if (!TryWrite(changes))
        {
            return;
        }

        ApiKeyInput.SetText("");
        // Only ever turns the flag on: saving without typing a key must not forget that one is
        // stored.
        _keySaved |= key.Length > 0;
        _shownEndpoint = endpoint;
        _shownModel = model;
        _shownOffline = OfflineToggle.IsOn;
        // Keeps the raw slider value, not the rounded one that was written, because KeepVolume
        // compares it with the raw slider. At 0.333 the file gets 0.33, and closing the popup then
        // sees no change.
        _savedVolume = Volume.Value;
        ShowKeyState();
        // Runs after _keySaved is updated, since the forecast depends on whether a key now exists.
        Status("Saved. " + NextStartOutlook(endpoint, model));
    }

    /// <summary>Removes the stored key from the user settings file.</summary>
    public void ForgetKey()
    {
        // The null test comes first, so TryWrite is never reached without a file. A failed write
        // leaves the flag and the box untouched, with the error in the status line.
        if (UserSettingsFile is null || !TryWrite(new Dictionary<string, JsonNode?> { [SettingsLoader.ApiKeyName] = null }))
        {
            return;
        }

        // Empties the box too, so a key typed but not saved can't be stored by a later Save.
        ApiKeyInput.SetText("");
        _keySaved = false;
        ShowKeyState();
        Status("The key was removed from your settings.");
    }

    /// <summary>Asks first; on OK closes every popup and clears the saved game.</summary>
    public void ConfirmClear()
    {
        var popup = Coordinator.OpenGenericPopUp(
            "",
            "Clear saved game?",
            "Settings",
            "Every saved story, conversation and discovery is deleted, and the game starts over from the beginning.",
            null,
            "Clear",
            null,
            0);
        popup.MarkDestructive();
        // Nothing is deleted while the question is open; the work waits in this callback, which
        // closes the popups before it clears the game.
        popup.ActionMethod = () =>
        {
            Coordinator.CloseAllPopups();
            ClearGameState.Clear();
        };
    }

    /// <summary>Draws every text at <paramref name="size"/> from now on, and keeps the choice in the user settings file.</summary>
    public void ChooseTextSize(TextSize size)
    {
        // The scene changes first, so the new size holds for this session even when there is no
        // file or the write fails.
        Scene.TextSize = size;
        ShowTextSize();
        // If the write fails, the "Not saved" message from TryWrite stays in place of this
        // confirmation.
        if (UserSettingsFile is not null && TryWrite(new Dictionary<string, JsonNode?> { [SettingsWriter.TextSizeName] = size.Name }))
        {
            Status($"Text size: {size.Name}.");
        }
    }

    /// <summary>Opens the editor for <paramref name="character"/>.</summary>
    public void OpenEditor(AICharacter character) => Scene.Popups.Open(() => AICharacterEditor.Template(character, Renamed));

    /// <summary>Stores a changed volume when the screen closes, so the volume survives a restart.</summary>
    public void KeepVolume()
    {
        // An untouched slider equals the value Awake read back, so just opening and closing the
        // screen writes nothing.
        if (UserSettingsFile is not null && Volume.Value != _savedVolume)
        {
            TryWrite(new Dictionary<string, JsonNode?> { [SettingsWriter.MasterVolumeName] = VolumeValue() });
        }
    }

    /// <summary>
    /// Sets the baselines and control values first and attaches the handlers afterwards, so filling
    /// the screen doesn't count as player input.
    /// </summary>
    protected internal override void Awake()
    {
        var settings = Scene.Services.Settings;
        // Null when there is no file path or the file can't be read; both cases fall back to the
        // running settings below.
        var file = ReadUserFile();
        // The file wins over the running settings because those still hold what was loaded at
        // start. After a save and a reopening of the screen, the player sees the saved endpoint,
        // not the one still in use.
        _shownEndpoint = file is null ? settings.Endpoint : SettingsWriter.Text(file, SettingsLoader.EndpointName) ?? settings.Endpoint;
        _shownModel = file is null ? settings.ChatModel : SettingsWriter.Text(file, SettingsLoader.ChatModelName) ?? settings.ChatModel;
        // A value in the file counts as on only when it is "1" or "true" in any letter case; other
        // text, such as "yes", reads as off. The running setting is used only when the file has no
        // value.
        _shownOffline = file is not null && SettingsWriter.Text(file, SettingsLoader.OfflineName) is { } offline ? offline is "1" || offline.Equals("true", StringComparison.OrdinalIgnoreCase) : settings.Offline;
        // Checks only that a key exists, in the running settings or in the file; the key is not
        // put into a control.
        _keySaved = settings.HasApiKey || (file is not null && SettingsWriter.Text(file, SettingsLoader.ApiKeyName) is not null);
        EndpointInput.SetText(_shownEndpoint);
        ModelInput.SetText(_shownModel);
        OfflineToggle.SetIsOn(_shownOffline);
        ShowKeyState();

        var audio = Scene.Services.Audio;
        Volume.Value = audio.MasterVolume;
        // Reads the value back from the slider rather than from the audio service, because later
        // comparisons are made against the slider.
        _savedVolume = Volume.Value;
        // Needed once by hand, as the handler that refreshes the percentage is attached only
        // below.
        ShowVolume();
        Volume.ValueChanged += value =>
        {
            audio.MasterVolume = value;
            ShowVolume();
        };

        // Bounded by both lengths, because the button array is a public field that starts empty
        // and may hold fewer entries than there are steps.
        for (var i = 0; i < TextSizeButtons.Length && i < TextSize.Steps.Count; i++)
        {
            // A local per pass gives each handler its own step. Capturing i instead would leave
            // the handlers sharing its final value.
            var size = TextSize.Steps[i];
            TextSizeButtons[i].Clicked += () => ChooseTextSize(size);
        }

        ShowTextSize();
        SaveButton.Clicked += Save;
        ForgetKeyButton.Clicked += ForgetKey;
        ClearButton.Clicked += ConfirmClear;
        SaveButton.Interactable = UserSettingsFile is not null;
        ListCharacters();
    }

    /// <summary>What the screen shows, a line a row, for a reader with no window; the key itself is never in it.</summary>
    public IEnumerable<string> Summary()
    {
        // The lines are read from the controls as they stand, so edits not yet saved appear too.
        // Empty boxes report the defaults that would apply, and the key line repeats the status
        // text only.
        yield return "Volume " + VolumeText.Text;
        yield return "Text size: " + Scene.TextSize.Name + " (of " + string.Join(", ", TextSize.Steps.Select(s => s.Name)) + ")";
        yield return "Endpoint: " + (EndpointInput.Text.Length > 0 ? EndpointInput.Text : GameSettings.DefaultEndpoint);
        yield return "Model: " + (ModelInput.Text.Length > 0 ? ModelInput.Text : GameSettings.DefaultChatModel);
        yield return "Key: " + KeyStatus.Text;
        yield return "Offline: " + (OfflineToggle.IsOn ? "on" : "off");
        yield return NextStartNote;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static Label Heading(string name, string text) =>
        new(name, text) { FontSize = 44, Bold = true, Color = ScreenStyle.Gold, Margin = new Thickness(0, 24, 0, 0) };

    private static Label Caption(string name, string text) => new(name, text) { FontSize = 32, Color = ScreenStyle.Muted };

    /// <summary>
    /// Gives null both without a path and for an unreadable file; only the second puts a message in
    /// the status line.
    /// </summary>
    private JsonObject? ReadUserFile()
    {
        if (UserSettingsFile is null)
        {
            return null;
        }

        try
        {
            return SettingsWriter.Read(UserSettingsFile);
        }
        catch (SettingsException e)
        {
            Status(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Callers must check that UserSettingsFile isn't null, as the null-forgiving operator below
    /// relies on it. Only a SettingsException becomes a false result; other exceptions pass
    /// through.
    /// </summary>
    private bool TryWrite(IReadOnlyDictionary<string, JsonNode?> changes)
    {
        try
        {
            SettingsWriter.Write(UserSettingsFile!, changes);
            return true;
        }
        catch (SettingsException e)
        {
            Status("Not saved: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Two decimals match the whole percent on display: 0.666 is stored as 0.67 and shown as 67%.
    /// </summary>
    private float VolumeValue() => MathF.Round(Volume.Value, 2);

    // What the loader will make of the saved settings; an unset key keeps the hosted service offline.
    private string NextStartOutlook(string endpoint, string model)
    {
        var address = endpoint.Length > 0 ? endpoint : GameSettings.DefaultEndpoint;
        var offline = OfflineToggle.IsOn || (!_keySaved && address == GameSettings.DefaultEndpoint);
        return offline
            ? "From the next start, answers come from the story's own lines."
            : $"From the next start, answers come from {new Uri(address).Host} ({(model.Length > 0 ? model : GameSettings.DefaultChatModel)}).";
    }

    /// <summary>
    /// Has to be called after each change to _keySaved, since the status text, placeholder and
    /// forget button don't follow the flag by themselves.
    /// </summary>
    private void ShowKeyState()
    {
        KeyStatus.Text = _keySaved ? "A key is stored. It is never shown; type a new one to replace it." : "No key is stored.";
        ApiKeyInput.Placeholder = _keySaved ? "•••••••• (stored)" : "Paste your API key";
        ForgetKeyButton.SetActive(_keySaved);
    }

    private void ShowTextSize()
    {
        // Repaints each paired button, so the previous choice loses its highlight in the same
        // pass.
        for (var i = 0; i < TextSizeButtons.Length && i < TextSize.Steps.Count; i++)
        {
            TextSizeButtons[i].Background = TextSize.Steps[i] == Scene.TextSize ? ScreenStyle.Accent : ScreenStyle.Row;
        }
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut the fraction off: 0.456 shows as 46%, not
    /// 45%. The invariant culture keeps the digits the same in every locale.
    /// </summary>
    private void ShowVolume() => VolumeText.Text = ((int)MathF.Round(Volume.Value * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Sends the message to the transcript as well as the label, so it can be followed without a
    /// window.
    /// </summary>
    private void Status(string text)
    {
        StatusText.Text = text;
        Scene.Transcript.Write("settings", text);
    }

    private void ListCharacters()
    {
        // Clears the old buttons first, because the list is built again after a rename.
        CharactersHolder.DestroyChildren();
        // Works on a copy, so the loop doesn't depend on the registry staying unchanged while
        // buttons are added.
        foreach (var character in Coordinator.ChatManager.AvailableCharacters.ToArray())
        {
            var button = CharactersHolder.Add(new Button("Character", character.Name) { Size = new(0, 100), FontSize = 34, Background = ScreenStyle.Row });
            button.Clicked += () => OpenEditor(character);
        }

        // The heading is a sibling of the grid, so it is looked up through the parent; it hides
        // when no character is listed.
        CharactersHolder.Parent?.Find("CharactersHeading")?.SetActive(CharactersHolder.Children.Count > 0);
    }

    // The registries are keyed by name: a renamed character moves to its new key, unless another has that name.
    private void Renamed(AICharacter character, string before)
    {
        // Edits that leave the name alone need no change to the registries.
        if (character.Name == before)
        {
            return;
        }

        var chat = Coordinator.ChatManager;
        var all = chat.AllDictionary(character.AiCharacterType);
        var available = chat.AvailableDictionary(character.AiCharacterType);
        // Refuses the rename when either registry is missing, the name is empty or another
        // character is filed under it. Finding the same character there is fine: that happens when
        // a renamed character gets its authored name back, as that entry was never removed.
        if (all is null || available is null || character.Name.Length == 0 || (all.TryGetValue(character.Name, out var holder) && !ReferenceEquals(holder, character)))
        {
            // Keeps the rejected name for the message, because the next line puts the old one back
            // on the character.
            var refused = character.Name;
            character.Name = before;
            Coordinator.OpenGenericPopUpSimple(before, "Name not changed", "Edit character", refused.Length == 0 ? "A character needs a name." : $"Another character is already called {refused}.", null, "Ok", null, 0);
            return;
        }

        // The authored name stays filed, so the story's steps still reach the character.
        if (before != character.Key)
        {
            // With the key "Guard", a rename to "Porter" removes nothing, and a further rename to
            // "Clerk" removes "Porter" while "Guard" stays.
            all.Remove(before);
            available.Remove(before);
        }

        // Runs once the stale entries are gone, and the buttons are rebuilt last so that their
        // captions carry the new name.
        chat.IndexRenamed();
        ListCharacters();
    }
}
