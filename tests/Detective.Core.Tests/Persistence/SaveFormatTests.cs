/*
 * Checks what a save looks like on disk and what a game makes of it at the next start. Tests play
 * a few moves through SaveRig, end the game with or without a save, then read the SQLite table
 * directly or edit it before starting again. Energy is stored beside an integrity value computed
 * from it and a configured offset; a mismatch shows the player a notice, yet the stored energy is
 * still used. The rig's store is closed before the file is read or edited.
 */
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;
using Detective.Story;
using Detective.Ui;
using Microsoft.Data.Sqlite;

namespace Detective.Tests.Persistence;

/// <summary>
/// Test classes naming the same xUnit collection do not run in parallel with one another, so these
/// tests never overlap with others marked "GameManager".
/// </summary>
[Collection("GameManager")]
public sealed class SaveFormatTests : IDisposable
{
    /// <summary>
    /// Compared as a whole line, so a change to the popup's title, texts, button or separators
    /// fails the notice tests.
    /// </summary>
    private const string NoticeLine =
        "[popup] Cheating detected | Please do not modify the save files | Please revert the save files to their original state. | Fail Login";

    /// <summary>
    /// The delegate runs again at every Start without a catalogue of its own, so no amounts carry
    /// over in memory from one game to the next. xUnit builds a new instance for each test, which
    /// gives each its own save folder.
    /// </summary>
    private readonly SaveRig _rig = new(() => SaveStories.Catalog());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_first_start_has_25_energy_no_currency_and_the_default_story_opened_with_its_introduction()
    {
        var game = _rig.Start();

        Assert.Equal(25, game.EnergyManager.Energy);
        Assert.All(game.CurrencyManager.Currencies, c => Assert.Equal(0, c.Amount));
        Assert.Equal("Manor", game.CurrentStory?.Name);
        // The narrator was loaded exactly once, and the true flag is the load with the
        // introduction.
        Assert.Equal([true], _rig.Game.Narrator.Loads);
        Assert.True(game.PersistenceManager.HasOpenedStory("Manor"));
        Assert.False(game.PersistenceManager.HasOpenedStory("Harbour"));
        // The filter keeps the order of output, so this also fixes that currency is announced
        // before energy, and each only once.
        Assert.Equal(["[currency] 0", "[energy] 25"], _rig.Game.Lines.Where(l => l.StartsWith("[energy]") || l.StartsWith("[currency]")));
        Assert.DoesNotContain(_rig.Game.Lines, l => l.StartsWith("[popup]"));
        Assert.Empty(_rig.Game.Scene.Popups.ActivePopups);
    }

    /// <summary>
    /// Fixes key names, type tags and values of the stored rows. Renaming a key or changing a type
    /// here means that existing save files no longer match.
    /// </summary>
    [Fact]
    public void A_save_is_the_documented_rows_of_the_kv_table()
    {
        var game = _rig.Start();
        var ada = _rig["Ada"];
        ada.AddChat(AIChatItem.SpeakerType.You, "Hello");
        ada.AddChat(AIChatItem.SpeakerType.AI, "Go away");
        // Only the second step is marked, so the flags saved below must differ by index:
        // HasExecuted0 is 0 and HasExecuted1 is 1.
        ada.Prompts[0].ChatProgressionSteps[1].HasExecuted = true;
        game.ChatManager.AddItemToAvailables("Knife");
        game.AddMissionGoal("Talk to Bo");
        game.CurrencyManager.SetCurrency("Gems", 4);
        game.EnergyManager.UseEnergy(3);
        // Quitting performs the save; Kill then closes the store without saving, so the rows read
        // next are exactly what quitting wrote.
        game.OnApplicationQuit();
        _rig.Kill();

        var rows = ReadRows();

        Assert.Equal(("int", "22"), rows["Energy"]);
        // The integrity value is derived from the energy left, 25 - 3 = 22, and not from the
        // starting amount.
        Assert.Equal(("int", PersistenceManager.IntegrityValue(22, GameSettings.DefaultIntegrityOffset).ToString()), rows["LocalizationX"]);
        Assert.Equal(("int", "0"), rows["Coins"]);
        Assert.Equal(("int", "4"), rows["Gems"]);
        Assert.Equal(("float", "1.0"), rows["Volume"]);
        Assert.Equal(("string", "Manor"), rows["CurrentStory"]);
        Assert.Equal(("int", "1"), rows["Manor/HasStartedStory"]);
        Assert.Equal(("string", "Manor"), rows["Manor/CurrentInnerStory"]);
        Assert.Equal(("string", ""), rows["Manor/LoadedStories"]);
        Assert.Equal(("int", "0"), rows["Manor/GlobalTimer"]);
        // Missions are a count followed by one numbered row for each entry, while the name lists
        // below are one string with a comma after every name, the last included.
        Assert.Equal(("int", "1"), rows["Manor/OpenMissions"]);
        Assert.Equal(("string", "Talk to Bo"), rows["Manor/OpenMissions_0"]);
        Assert.Equal(("int", "0"), rows["Manor/AITargets"]);
        Assert.Equal(("string", "Ada,"), rows["Manor/AvailableCharacters"]);
        Assert.Equal(("string", "Hall,"), rows["Manor/AvailableLocations"]);
        Assert.Equal(("string", "Knife,"), rows["Manor/AvailableItems"]);
        Assert.Equal(("string", "Ada,Bo,"), rows["Manor/AllCharacters"]);
        Assert.Equal(("string", "Hall,Guide,"), rows["Manor/AllLocations"]);
        Assert.Equal(("int", "2"), rows["Manor/Characters/Ada/Type"]);
        Assert.Equal(("string", "Ada"), rows["Manor/Characters/Ada/Name"]);
        Assert.Equal(("string", "The cook."), rows["Manor/Characters/Ada/Description"]);
        Assert.Equal(("int", "2"), rows["Manor/Characters/Ada/Log/Count"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/Log/Speaker0"]);
        Assert.Equal(("string", "Hello"), rows["Manor/Characters/Ada/Log/Entry0"]);
        Assert.Equal(("int", "1"), rows["Manor/Characters/Ada/Log/Speaker1"]);
        Assert.Equal(("string", "Go away"), rows["Manor/Characters/Ada/Log/Entry1"]);
        Assert.Equal(("string", "You are Ada."), rows["Manor/Characters/Ada/Prompts/Default/Prompt"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/Prompts/Default/NumChats"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/Prompts/Default/ChatProgressionSteps/HasExecuted0"]);
        Assert.Equal(("int", "1"), rows["Manor/Characters/Ada/Prompts/Default/ChatProgressionSteps/HasExecuted1"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/Prompts/Open/ChangedToPromptProgressionSteps/HasExecuted0"]);
        Assert.Equal(("string", "Default"), rows["Manor/Characters/Ada/CurrentPrompt"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/OmmitWords/Count"]);
        Assert.Equal(("float", "0.0"), rows["Manor/Characters/Ada/MapLocationX"]);
        Assert.Equal(("int", "0"), rows["Manor/Characters/Ada/Evidence"]);
        // Items and locations are stored under the same Characters prefix as people, and Guide has
        // rows although it is not among the available locations.
        Assert.Equal(("string", "Knife"), rows["Manor/Characters/Knife/Name"]);
        Assert.Equal(("string", "Guide"), rows["Manor/Characters/Guide/Name"]);
        // Without a save point the flag has no row at all, rather than a row holding 0.
        Assert.False(rows.ContainsKey("Manor/HasSavingPoint"));
        // Stories that were not opened leave no rows under their own names, even though the
        // catalogue holds them.
        Assert.DoesNotContain(rows.Keys, k => k.StartsWith("Harbour", StringComparison.Ordinal) || k.StartsWith("Cellar", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a label, the stored energy, the stored integrity value and whether the notice
    /// is expected. A null means that the key is left out of the file.
    /// </summary>
    public static TheoryData<string, int?, int?, bool> Integrity => new()
    {
        { "no integrity value: the stored energy is trusted", 40, null, false },
        { "matching value", 40, PersistenceManager.IntegrityValue(40, GameSettings.DefaultIntegrityOffset), false },
        { "energy raised by hand", 41, PersistenceManager.IntegrityValue(40, GameSettings.DefaultIntegrityOffset), true },
        { "energy key removed by hand", null, PersistenceManager.IntegrityValue(40, GameSettings.DefaultIntegrityOffset), true },
        { "value made with another offset", 40, PersistenceManager.IntegrityValue(40, 12345), true },
    };

    [Theory]
    [MemberData(nameof(Integrity))]
    public void A_hand_edited_energy_shows_the_notice_once_and_is_used_as_stored(string why, int? energy, int? integrity, bool notice)
    {
        _rig.Edit(store =>
        {
            if (energy is { } stored)
            {
                store.SetInt("Energy", stored);
            }

            if (integrity is { } value)
            {
                store.SetInt("LocalizationX", value);
            }
        });

        var game = _rig.Start();
        // Loads from the store a second time within the same game, so the count below proves that
        // the notice is not repeated for the same mismatch.
        game.RestoreLastSavePoint();

        // A missing energy key falls back to the starting 25; an edited value such as 41 is kept
        // as it stands.
        Assert.Equal(energy ?? 25, game.EnergyManager.Energy);
        // Written as a plain condition so that the row's label can serve as the failure message.
        Assert.True(_rig.Game.Lines.Count(l => l == NoticeLine) == (notice ? 1 : 0), why);
        Assert.Equal(notice ? 1 : 0, _rig.Game.Scene.Popups.ActivePopups.Count);
        Assert.Equal("Manor", game.CurrentStory?.Name);
    }

    [Fact]
    public void The_next_save_after_the_notice_makes_the_store_consistent_again()
    {
        // 99 lies above the starting 25 and does not fit the integrity value 0, so the first start
        // must show the notice.
        _rig.Edit(store =>
        {
            store.SetInt("Energy", 99);
            store.SetInt("LocalizationX", 0);
        });
        _rig.Start();

        // Restart quits with a save, which writes an integrity value matching 99. Game is a new
        // rig afterwards, so its lines cover the second start only.
        _rig.Restart();

        Assert.Equal(99, _rig.Manager.EnergyManager.Energy);
        Assert.DoesNotContain(NoticeLine, _rig.Game.Lines);
    }

    [Fact]
    public void The_integrity_value_is_made_and_checked_with_the_configured_offset()
    {
        _rig.Start(integrityOffset: -500).OnApplicationQuit();
        _rig.Kill();

        // With 25 energy and an offset of -500 the stored value is 525.
        Assert.Equal(525, ReadInt("LocalizationX"));
        _rig.Start(integrityOffset: -500);
        Assert.DoesNotContain(NoticeLine, _rig.Game.Lines);
        _rig.Kill();
        // Starts on the same file with the default offset, under which 525 does not fit 25 energy,
        // so the notice appears although nobody edited the file.
        _rig.Start();
        Assert.Contains(NoticeLine, _rig.Game.Lines);
    }

    [Fact]
    public void A_saved_story_that_left_the_catalogue_resumes_the_default_story_from_its_own_save()
    {
        var game = _rig.Start();
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "Still here?");
        game.OnApplicationQuit();
        _rig.Kill();
        // Only the pointer to the current story changes; the rows under Manor stay, and the
        // earlier chat must come back from them.
        _rig.Edit(store => store.SetString("CurrentStory", "Lighthouse"));

        game = _rig.Start();

        Assert.Equal("Manor", game.CurrentStory?.Name);
        Assert.Equal(["Still here?"], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
        Assert.Contains(_rig.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Lighthouse\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_story_that_left_the_catalogue_starts_an_unsaved_default_story_with_its_introduction()
    {
        // The file holds nothing but an unknown story name. Manor has no rows marking it as
        // started, so falling back to it counts as a first opening.
        _rig.Edit(store => store.SetString("CurrentStory", "Lighthouse"));

        var game = _rig.Start();

        Assert.Equal("Manor", game.CurrentStory?.Name);
        Assert.Equal([true], _rig.Game.Narrator.Loads);
        Assert.True(game.PersistenceManager.HasOpenedStory("Manor"));
    }

    /// <summary>
    /// Opens its own store on the file, so call it after Kill. A missing key gives -1, which cannot
    /// pass for the expected value.
    /// </summary>
    private int ReadInt(string key)
    {
        using var store = new SqliteKeyValueStore(_rig.FilePath);
        return store.GetInt(key, -1);
    }

    /// <summary>
    /// Reads the table with plain SQL instead of the game's store class, so an error shared by that
    /// class's reading and writing cannot hide. Pooling is off because a pooled connection can keep
    /// the file open and stop Dispose from deleting the folder.
    /// </summary>
    private Dictionary<string, (string Type, string Value)> ReadRows()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _rig.FilePath, Pooling = false }.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM kv";
        using var reader = select.ExecuteReader();
        var rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        while (reader.Read())
        {
            // Doubles keep at least one decimal and at most four, so 1 reads as "1.0" and 0 as
            // "0.0". The invariant culture keeps the point on machines that use a comma.
            var value = reader.GetValue(2) switch
            {
                double number => number.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture),
                var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "",
            };
            rows[reader.GetString(0)] = (reader.GetString(1), value);
        }

        return rows;
    }
}
