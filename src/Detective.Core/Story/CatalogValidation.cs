/*
 * Collects the content problems of a folder as a list, carrying on past a broken story file so
 * that one run shows as much as it can. Run drives everything once: it reads the catalogue, turns
 * each listed path into a StoryEntry, checks names and master chains, groups the stories into
 * families and only then validates the loaded stories. The steps share the entry list, the family
 * map and the currency names, so their order matters. A story file that fails to load keeps an
 * entry, and whatever name it still gives decides how far later checks may call a reference wrong.
 */
using System.Text.Json;
using Detective.Engine;
using Detective.Hosting;

namespace Detective.Story;

/// <summary>
/// One validation of a content folder: loads the catalogue and each story file on its own, checks the
/// rules that span files (story names, master chains, entity names per family), then each story.
/// </summary>
internal sealed class CatalogValidation
{
    private const string Catalog = ContentLoader.CatalogFileName;

    // The saved state stores these under their bare names, as it does each currency's amount.
    private static readonly string[] ReservedKeys = ["Energy", "LocalizationX", "Volume", "CurrentStory", Plane.PlaneController.FinishedKey, Economy.EnergyManager.RestKey];

    /// <summary>
    /// Comments and trailing commas are let through here, so a file that holds them can still give
    /// its name to Header.
    /// </summary>
    private static readonly JsonDocumentOptions LenientJson = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ContentFolder _content;
    /// <summary>
    /// Kept in the order found; Run sorts a copy by file at its end.
    /// </summary>
    private readonly List<ContentProblem> _problems = [];
    private readonly List<StoryEntry> _stories = [];
    /// <summary>
    /// Filled by GroupFamilies for loaded and unloaded entries alike, so a lookup after it finds a
    /// family for any entry in the list.
    /// </summary>
    private readonly Dictionary<StoryEntry, StoryFamily> _families = [];
    /// <summary>
    /// Holds just the names that passed CheckCurrencies; an empty, slashed or reserved name never
    /// gets in.
    /// </summary>
    private readonly HashSet<string> _currencies = new(StringComparer.Ordinal);
    /// <summary>
    /// False until Run has tried all the story files, so NamesNoStory accuses no name before then.
    /// </summary>
    private bool _storyNamesKnown;

    public CatalogValidation(ContentFolder content, ActionButtonTable actionButtons, bool readPictureData = false)
    {
        _content = content;
        ActionButtons = actionButtons;
        // The media check reports through the same method, so its problems join this list and are
        // sorted with the rest.
        Media = new MediaCheck(content, Report, readPictureData);
    }

    public ActionButtonTable ActionButtons { get; }

    public MediaCheck Media { get; }

    public IReadOnlySet<string> CurrencyNames => _currencies;

    /// <summary>
    /// Call this once per instance: the lists and sets are never cleared, so a second run would
    /// report the first one's currencies as repeated names.
    /// </summary>
    public IReadOnlyList<ContentProblem> Run()
    {
        foreach (var problem in SettingsLoader.ContentProblems(_content.Root))
        {
            Report(new ContentProblem(SettingsLoader.FileName, "$", ContentRules.Settings, problem));
        }

        if (ReadCatalog() is not { } catalog)
        {
            // Without a catalogue there are no stories to check, so the settings problems and the
            // catalogue's own are the whole result.
            return _problems;
        }

        CheckCurrencies(catalog.CurrencyManager.Currencies);
        for (var i = 0; i < catalog.Stories.Count; i++)
        {
            _stories.Add(LoadStory(catalog.Stories[i], $"$.Stories[{i}]"));
        }

        // An empty catalogue counts as known, since All is true for no elements; CurrentStoryName
        // is then reported whatever it holds.
        _storyNamesKnown = _stories.All(s => s.IsKnown);

        if (NamesNoStory(catalog.CurrentStoryName))
        {
            Report(new ContentProblem(Catalog, "$.CurrentStoryName", ContentRules.UnknownStory, catalog.CurrentStoryName.Length == 0
                ? "CurrentStoryName is empty but must name the story of the very first start"
                : $"CurrentStoryName \"{catalog.CurrentStoryName}\" names no story of the catalogue"));
        }

        CheckStoryNames();
        CheckMasterCycles();
        GroupFamilies();
        foreach (var entry in _stories)
        {
            // An entry without a story already had its load problem reported and has nothing more
            // to validate.
            if (entry.Story is { } story)
            {
                new StoryValidation(this, entry.File, story, _families[entry]).Run();
            }
        }

        // Ranks the files for sorting: the catalogue is 0 and stories follow in catalogue order.
        // Since order.Count is read before the add, stories a, b, a get a = 1 and b = 2, the
        // repeat changing nothing.
        var order = new Dictionary<string, int>(StringComparer.Ordinal) { [Catalog] = 0 };
        foreach (var entry in _stories)
        {
            order.TryAdd(entry.File, order.Count);
        }

        // A file without a rank, such as the settings file, gets order.Count and so comes last.
        // OrderBy is stable, so problems within one file stay in the order they were found.
        return [.. _problems.OrderBy(p => order.GetValueOrDefault(p.File, order.Count))];
    }

    public void Report(ContentProblem problem) => _problems.Add(problem);

    /// <summary>The first story of the catalogue with that name, loaded or not.</summary>
    public StoryEntry? FindStory(string name) => _stories.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Whether <paramref name="name"/> surely names no story; never when a story file gave no name,
    /// since that file may be the one meant.
    /// </summary>
    public bool NamesNoStory(string name) => _storyNamesKnown && FindStory(name) is null;

    /// <summary>
    /// Works only after GroupFamilies; an earlier lookup throws because the map is still empty.
    /// </summary>
    public StoryFamily FamilyOf(StoryEntry story) => _families[story];

    /// <summary>
    /// A loader problem without a JSON path is placed at the root, "$".
    /// </summary>
    private static ContentProblem FromLoader(ContentLoadException exception) =>
        new(exception.FileName, exception.JsonPath ?? "$", ContentRules.Parse, exception.Problem) { Line = exception.LineNumber };

    private static StoryEntry Unknown(string file) => new(file, null, null);

    // What a file that does not load still tells of its place in the catalogue, so that it does not
    // turn every reference to it into a second problem.
    private static StoryEntry Header(string file, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, LenientJson);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                ? new StoryEntry(file, Text(root, nameof(StoryInfo.Name)), Text(root, nameof(StoryInfo.MasterStory)))
                : Unknown(file);
        }
        catch (JsonException)
        {
            return Unknown(file);
        }
    }

    /// <summary>
    /// Tells a missing member from an unusable one: {} gives "", meaning the story has no such
    /// value, while {"Name": 5} gives null, meaning the value cannot be known.
    /// </summary>
    private static string? Text(JsonElement story, string member) => story.TryGetProperty(member, out var value)
        ? value.ValueKind == JsonValueKind.String ? value.GetString() : null
        : "";

    private CatalogFile? ReadCatalog()
    {
        string full;
        try
        {
            full = _content.Resolve(Catalog)!;
        }
        catch (ContentPathException exception)
        {
            Report(new ContentProblem(Catalog, "$", ContentRules.PathOutsideFolder, exception.Message));
            return null;
        }

        if (!File.Exists(full))
        {
            Report(new ContentProblem(Catalog, "$", ContentRules.MissingFile, $"the catalogue \"{Catalog}\" does not exist in {_content.Root}"));
            return null;
        }

        try
        {
            // A file holding just the word null deserializes to null; throwing here sends it down
            // the same reporting path as malformed JSON.
            return JsonSerializer.Deserialize<CatalogFile>(File.ReadAllText(full), StoryJson.Options) ?? throw new JsonException("null");
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            Report(CatalogProblem(exception));
            return null;
        }
    }

    // The loader words the catalogue's own problems for authors, and meets them before it reads any story.
    private ContentProblem CatalogProblem(Exception exception)
    {
        try
        {
            ContentLoader.LoadCatalog(_content);
        }
        catch (ContentLoadException problem)
        {
            return FromLoader(problem);
        }

        // Reached when the loader finds no fault of its own, for example if the file could be read
        // the second time; the first exception's message is used so the failure is still reported.
        return new ContentProblem(Catalog, "$", ContentRules.Parse, exception.Message);
    }

    // A path that leads nowhere is reported where the catalogue lists it; a file that does not load, in the file.
    private StoryEntry LoadStory(string file, string at)
    {
        string? full;
        try
        {
            full = _content.Resolve(file);
        }
        catch (ContentPathException exception)
        {
            Report(new ContentProblem(Catalog, at, ContentRules.PathOutsideFolder, exception.Message));
            return Unknown(file);
        }

        if (full is null || !File.Exists(full))
        {
            Report(new ContentProblem(Catalog, at, ContentRules.MissingFile, full is null
                ? "the story path is empty"
                : $"the story file \"{file}\" does not exist in {_content.Root}"));
            return Unknown(file);
        }

        string json;
        try
        {
            json = File.ReadAllText(full);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(new ContentProblem(file, "$", ContentRules.MissingFile, $"the file cannot be read: {exception.Message}"));
            return Unknown(file);
        }

        try
        {
            return new StoryEntry(file, ContentLoader.LoadStory(json, file));
        }
        catch (ContentLoadException exception)
        {
            Report(FromLoader(exception));
            // The text was read even though it did not load, so its name and master may still be
            // recovered.
            return Header(file, json);
        }
    }

    /// <summary>
    /// The tests form one chain, so a name gets at most one problem, and only the last test adds it
    /// to the known names. Comparison is case-sensitive: "Energy" is reserved, "energy" is not. The
    /// sprite is checked even when the name fails.
    /// </summary>
    private void CheckCurrencies(Currency[] currencies)
    {
        for (var i = 0; i < currencies.Length; i++)
        {
            var path = $"$.CurrencyManager.Currencies[{i}]";
            var name = currencies[i].Name;
            if (name.Length == 0)
            {
                Report(new ContentProblem(Catalog, path + ".Name", ContentRules.InvalidName, "a currency needs a name: its amount is saved under it"));
            }
            else if (name.Contains('/'))
            {
                Report(new ContentProblem(Catalog, path + ".Name", ContentRules.InvalidName,
                    $"currency name \"{name}\" holds a \"/\", which the saved state uses in the keys of stories and entities"));
            }
            else if (ReservedKeys.Contains(name))
            {
                Report(new ContentProblem(Catalog, path + ".Name", ContentRules.ReservedName,
                    $"currency name \"{name}\" is a key the saved state uses for its own value ({string.Join(", ", ReservedKeys)})"));
            }
            else if (!_currencies.Add(name))
            {
                Report(new ContentProblem(Catalog, path + ".Name", ContentRules.RepeatedName, $"currency name \"{name}\" is already used by an earlier currency"));
            }

            Media.Check(Catalog, path + ".Sprite", currencies[i].Sprite, MediaKind.Picture);
        }
    }

    private void CheckStoryNames()
    {
        var first = new Dictionary<string, StoryEntry>(StringComparer.Ordinal);
        foreach (var story in _stories)
        {
            // Empty and unknown names are skipped, so two nameless stories do not count as a
            // repeat. The first holder keeps the name, matching FindStory.
            if (story.Name is { Length: > 0 } name && !first.TryAdd(name, story))
            {
                Report(new ContentProblem(story.File, "$.Name", ContentRules.RepeatedName,
                    $"story name \"{name}\" is already used by {first[name].File}; a later story with a repeated name is never found"));
            }
        }
    }

    // Each story on a cycle reports it, since any of them may be the one to fix.
    private void CheckMasterCycles()
    {
        foreach (var story in _stories)
        {
            var chain = new List<StoryEntry> { story };
            // Skip(1) leaves the start out of the test, so coming back to it is seen below as a
            // cycle. With A -> B -> C -> B, starting at A stops silently at the second B, as A is
            // not on the cycle; starting at B reports B -> C -> B.
            while (chain[^1].MasterStory is { Length: > 0 } masterName && FindStory(masterName) is { } master && !chain.Skip(1).Contains(master))
            {
                if (master == story)
                {
                    var names = string.Join(" -> ", chain.Append(story).Select(s => $"\"{s.Name}\""));
                    Report(new ContentProblem(story.File, "$.MasterStory", ContentRules.MasterCycle,
                        $"following MasterStory goes {names} and never reaches a master story"));
                    break;
                }

                chain.Add(master);
            }
        }
    }

    private void GroupFamilies()
    {
        var byMaster = new Dictionary<StoryEntry, StoryFamily>();
        var unplaced = false;
        foreach (var story in _stories)
        {
            var (master, broken) = ResolveMaster(story);
            if (!byMaster.TryGetValue(master, out var family))
            {
                byMaster[master] = family = new StoryFamily(master);
            }

            _families[story] = family;
            unplaced |= broken;
            if (story.Story is null)
            {
                family.MarkIncomplete();
            }
        }

        // A story whose chain of masters is broken, or whose file gave no name, may have been meant for any family.
        if (unplaced || !_storyNamesKnown)
        {
            // All the marks are set before the loop below adds any entities, so no family receives
            // a story before it is known to be incomplete.
            foreach (var family in byMaster.Values)
            {
                family.MarkIncomplete();
            }
        }

        foreach (var story in _stories)
        {
            if (story.Story is { } loaded)
            {
                _families[story].Add(story, loaded, Report);
            }
        }
    }

    // As the game resolves it: a story whose MasterStory names nothing is its own master. Such a chain,
    // and one that cycles, is broken.
    private (StoryEntry Master, bool Broken) ResolveMaster(StoryEntry story)
    {
        var seen = new HashSet<StoryEntry>();
        var current = story;
        while (current.MasterStory is { Length: > 0 } name)
        {
            // For A -> B with B naming a missing story, the result is B, broken. For A -> B -> C
            // -> B started at A, the second visit to B fails the Add and gives B, broken, which
            // also keeps the loop from running forever.
            if (!seen.Add(current) || FindStory(name) is not { } master)
            {
                return (current, true);
            }

            current = master;
        }

        return (current, false);
    }
}
