/*
 * Checks the settings screen against the user's settings file, the running scene and the saved
 * game. OpenSettings builds a rig with two stories, starts Office and opens the screen through its
 * HUD button; the tests then press the real controls and read the file back through SettingsWriter
 * or SettingsLoader. Close shuts the popup on top and lets the scene settle, which matters for the
 * volume, as it is looked up in the file only after that. The rig lives in _rig and is released by
 * Dispose.
 */
using Detective.Flow;
using Detective.Hosting;
using Detective.Screens;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Screens;

[Collection("GameManager")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The tests search texts and logs for this value, so it has to be one that could not turn up
    /// there by chance.
    /// </summary>
    private const string Key = "sk-secret-4711-abcdef";

    private HudRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void A_typed_key_goes_to_the_user_file_only_and_is_never_shown_again()
    {
        var settings = OpenSettings();
        Directory.CreateDirectory(Path.GetDirectoryName(_rig!.SettingsFile)!);
        // The file already holds a setting and a JSON comment. Saving the key must cope with the
        // comment and keep the timeout of 12.
        File.WriteAllText(_rig.SettingsFile, """{ "TimeoutSeconds": 12, /* the player's own */ }""");
        Assert.True(settings.ApiKeyInput.Masked);

        settings.ApiKeyInput.SetText(Key);
        Assert.True(settings.SaveButton.Press());

        var file = SettingsWriter.Read(_rig.SettingsFile);
        Assert.Equal(Key, (string?)file[SettingsLoader.ApiKeyName]);
        Assert.Equal(12, (int?)file[SettingsLoader.TimeoutSecondsName]);
        Assert.Equal("", settings.ApiKeyInput.Text);
        // Unix file modes do not exist on Windows. Elsewhere the file that holds the key may be
        // read and written by its owner only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_rig.SettingsFile));
        }

        Close();
        // Opening the screen again shows that the stored key is not loaded back into the input.
        // The visible Forget button is the only sign that there is one.
        var reopened = _rig.Open<UISettings>(_rig.Hud.SettingsButton);
        Assert.Equal("", reopened.ApiKeyInput.Text);
        Assert.True(reopened.ForgetKeyButton.ActiveSelf);
        // The key must be missing from three places: the texts in the scene, the log and the lines
        // the rig collected.
        Assert.DoesNotContain(Key, ShownTexts());
        Assert.DoesNotContain(_rig.Rig.Log.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.Lines, l => l.Contains(Key, StringComparison.Ordinal));

        Assert.True(reopened.ForgetKeyButton.Press());
        Assert.Null(SettingsWriter.Read(_rig.SettingsFile)[SettingsLoader.ApiKeyName]);
    }

    [Fact]
    public void Only_what_the_player_changed_is_written_and_a_malformed_endpoint_is_refused()
    {
        var settings = OpenSettings();
        Assert.Equal((GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, true), (settings.EndpointInput.Text, settings.ModelInput.Text, settings.OfflineToggle.IsOn));
        Assert.Contains(UISettings.NextStartNote, ShownTexts());

        // The address lacks the http scheme. It is refused before anything is written, so the file
        // does not even come into being, and the status text names what is expected.
        settings.EndpointInput.SetText("localhost:11434");
        Assert.True(settings.SaveButton.Press());
        Assert.False(File.Exists(_rig!.SettingsFile));
        Assert.Contains("http", settings.StatusText.Text, StringComparison.Ordinal);

        settings.EndpointInput.SetText("http://127.0.0.1:11434/v1/chat/completions");
        settings.OfflineToggle.SetIsOn(false);
        Assert.True(settings.SaveButton.Press());

        var file = SettingsWriter.Read(_rig.SettingsFile);
        // The model was left at its default and is therefore not written, while the master volume
        // is written along with the two changed settings. Both sides are sorted, so the order of
        // keys in the file does not matter.
        string[] written = [SettingsLoader.EndpointName, SettingsLoader.OfflineName, SettingsWriter.MasterVolumeName];
        Assert.Equal(written.Order(StringComparer.Ordinal), file.Select(m => m.Key).Order(StringComparer.Ordinal));
        // The message gives the host alone, without port or path, and the model in use.
        Assert.Equal("Saved. From the next start, answers come from 127.0.0.1 (gpt-3.5-turbo).", settings.StatusText.Text);
        // The two empty dictionaries add nothing, so the endpoint and the offline choice must come
        // from the saved file.
        var loaded = SettingsLoader.Load(_rig.Content, Path.GetDirectoryName(_rig.SettingsFile)!, new Dictionary<string, string?>(), new Dictionary<string, string?>());
        Assert.Equal(("http://127.0.0.1:11434/v1/chat/completions", false), (loaded.Endpoint, loaded.Offline));
    }

    [Fact]
    public void The_volume_applies_at_once_and_is_kept_when_the_screen_closes()
    {
        var settings = OpenSettings();

        // A value of 0.4 reaches the audio service and the label, as 40%, without a press on Save.
        settings.Volume.SetValue(0.4f);
        Assert.Equal(0.4f, _rig!.Scene.Services.Audio.MasterVolume);
        Assert.Equal("40%", settings.VolumeText.Text);
        Close();

        Assert.Equal(0.4f, SettingsWriter.ReadMasterVolume(_rig.SettingsFile));
    }

    [Fact]
    public void A_text_size_applies_at_once_is_highlighted_and_is_kept_in_the_user_file()
    {
        var settings = OpenSettings();
        Assert.Equal(["Small", "Normal", "Large"], settings.TextSizeButtons.Select(b => b.Caption));
        // Normal, at index 1, is highlighted while no size has been chosen.
        Assert.Equal(ScreenStyle.Accent, settings.TextSizeButtons[1].Background);

        Assert.True(settings.TextSizeButtons[2].Press());

        // The sizes are shared instances, so the scene and the file reader must both return the
        // very object TextSize.Large.
        Assert.Same(TextSize.Large, _rig!.Scene.TextSize);
        Assert.Equal([ScreenStyle.Row, ScreenStyle.Row, ScreenStyle.Accent], settings.TextSizeButtons.Select(b => b.Background));
        // The size is in the file while the screen is still open, without Save or Close.
        Assert.Same(TextSize.Large, SettingsWriter.ReadTextSize(_rig.SettingsFile));

        // The other settings in the file are left as they were.
        settings.Volume.SetValue(0.5f);
        Close();
        Assert.Same(TextSize.Large, SettingsWriter.ReadTextSize(_rig.SettingsFile));
        Assert.Equal(0.5f, SettingsWriter.ReadMasterVolume(_rig.SettingsFile));
    }

    /// <summary>
    /// Names match without regard to case, so "large" gives Large. An unknown name, a number and
    /// broken JSON all give null and no exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"TextSize\": \"large\" }", "Large")]
    [InlineData("{ \"TextSize\": \"Huge\" }", null)]
    [InlineData("{ \"TextSize\": 3 }", null)]
    [InlineData("{ broken", null)]
    public void A_text_size_is_read_back_by_its_name_and_anything_else_is_none(string file, string? expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "detective-textsize-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, file);
        try
        {
            Assert.Equal(expected, SettingsWriter.ReadTextSize(path)?.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Clearing_the_saved_game_asks_first_then_wipes_the_store_and_starts_the_default_story_again()
    {
        var settings = OpenSettings();
        // This entry stands for the saved game: it must outlive the question and Cancel, and be
        // gone after OK.
        _rig!.Scene.Services.Store.SetInt("Office_Opened", 1);
        // Moving to the inner story first makes the return to Office visible at the end.
        _rig.Game.SetInnerStory("Annex", false);

        Assert.True(settings.ClearButton.Press());
        _rig.Settle();
        var confirm = _rig.Scene.Popups.TopPopup!.Node.GetComponent<UIGenericPopUp>()!;
        Assert.Equal("Clear saved game?", confirm.Tittle.Text);
        Assert.True(_rig.Scene.Services.Store.HasKey("Office_Opened"));
        Assert.Equal(PopupTemplates.DestructiveColor, settings.ClearButton.Background);
        Assert.Equal(PopupTemplates.DestructiveColor, confirm.OkButton.Background);
        Assert.False(confirm.Avatar.ActiveSelf);

        // Cancel leaves everything as it was; asked again, OK clears.
        Assert.True(confirm.CancelButton.Press());
        _rig.Settle();
        Assert.True(_rig.Scene.Services.Store.HasKey("Office_Opened"));
        Assert.True(settings.ClearButton.Press());
        _rig.Settle();
        // Cancel closed the first question, so the second one is a new popup and has to be fetched
        // again.
        confirm = _rig.Scene.Popups.TopPopup!.Node.GetComponent<UIGenericPopUp>()!;
        Assert.True(confirm.OkButton.Press());
        _rig.Settle();

        Assert.False(_rig.Scene.Services.Store.HasKey("Office_Opened"));
        Assert.Equal("Office", _rig.Game.CurrentStory?.Name);
        Assert.Equal([true, true], _rig.Narrator.Loads[^2..]);
        // Clearing closes the settings screen together with the question, and the HUD's settings
        // button is hidden as the story begins again.
        Assert.Empty(_rig.Scene.Popups.ActivePopups);
        Assert.False(_rig.Hud.SettingsButton.ActiveSelf);
    }

    [Fact]
    public void The_editor_opens_for_an_available_character_and_a_rename_files_it_under_both_names()
    {
        var settings = OpenSettings();
        var ada = _rig!.Chat.AllCharactersDictionary["Ada"];
        // Single also proves that Hidden, which is not available, gets no button.
        var button = settings.CharactersHolder.Children.OfType<Button>().Single();
        Assert.Equal("Ada", button.Text);

        Assert.True(button.Press());
        _rig.Settle();
        var editor = _rig.Scene.Popups.TopPopup!.Node.GetComponentInChildren<AICharacterEditor>()!;
        editor.nameInput.SetText("Adele");
        Assert.True(((Button)editor.Node.Parent!.Find("Save")!).Press());

        // The rename keeps the same object and adds the new name as a key. The old key stays among
        // the available characters, so a lookup by Ada still finds her, yet the list shows one
        // button and not two.
        Assert.Equal("Adele", ada.Name);
        Assert.Same(ada, _rig.Chat.AllCharactersDictionary["Adele"]);
        Assert.Same(ada, _rig.Chat.AvailableCharactersDictionary["Adele"]);
        Assert.Same(ada, _rig.Chat.AvailableCharactersDictionary["Ada"]);
        Assert.Equal(["Adele"], settings.CharactersHolder.Children.OfType<Button>().Select(b => b.Text));
        Assert.Contains(editor.Node.DescendantsAndSelf().OfType<Label>(), l => l.Text == AICharacterEditor.SessionOnlyNote);
    }

    /// <summary>
    /// Hidden goes into the full list only and so is not available to the player. Annex has Office
    /// as its master story, which makes it an inner story.
    /// </summary>
    private UISettings OpenSettings()
    {
        var office = StoryWith("Office", Entity("Ada"));
        office.AllCharacters.Add(Entity("Hidden"));
        var annex = StoryWith("Annex", Entity("Clerk"));
        annex.MasterStory = "Office";
        _rig = new HudRig(office, annex);
        _rig.Game.SetStory(office, false);
        _rig.Hud.Toggle(true);
        return _rig.Open<UISettings>(_rig.Hud.SettingsButton);
    }

    /// <summary>
    /// Closes whatever popup is on top, so a test must have no other popup open above the settings.
    /// </summary>
    private void Close()
    {
        _rig!.Scene.Popups.TopPopup!.Close();
        _rig.Settle();
    }

    // Every text a player could read in the scene, typed fields and placeholders included.
    private List<string> ShownTexts() =>
        [.. _rig!.Scene.Root.DescendantsAndSelf().SelectMany(n => n switch
        {
            Label l => [l.Text],
            TextInput t => [t.Text, t.Placeholder],
            Button b => [b.Text],
            Toggle t => [t.Text],
            _ => Array.Empty<string>(),
        })];
}
