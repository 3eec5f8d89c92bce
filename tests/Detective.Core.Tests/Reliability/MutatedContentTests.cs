/*
 * Each of 1200 turns draws a content file, lets Mutate change one place in its JSON, writes the
 * result into a temporary copy of the content, and validates and loads it. Mutate finds its
 * candidates with Walk and returns the JSON path together with the rule the change must break, or
 * no rule when only the absence of a crash can be checked. The test then looks for a problem with
 * that rule, in the expected file, at a path Within accepts. Original texts are restored after
 * each turn, so changes never add up. Mutate and Copy also serve MutatedContentPlayTests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Detective.Hosting;
using Detective.Story;
using Detective.Ui;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// The built-in content, mutated one change at a time (members removed or added, wrong types, names changed,
/// references and patterns broken, master cycles, missing media), loaded and validated: nothing may throw,
/// and every change that breaks an authoring rule must be reported at the path where it was made.
/// </summary>
public sealed class MutatedContentTests : IDisposable
{
    private const int Mutations = 1200;
    private const string Unknown = "Nobody Known";

    // Members that name something else, and the rule a name that finds nothing breaks.
    private static readonly Dictionary<string, string> References = new(StringComparer.Ordinal)
    {
        ["CharacterToAffect"] = ContentRules.UnknownEntity,
        ["ActivelyTalkingWithCharacter"] = ContentRules.UnknownEntity,
        ["OnlyDiscoverableAtCharacter"] = ContentRules.UnknownEntity,
        ["InitialAvailableCharacters"] = ContentRules.UnknownEntity,
        ["InitialAvailableLocations"] = ContentRules.UnknownEntity,
        ["ItemsAvailable"] = ContentRules.UnknownEntity,
        ["PromptToUnlock"] = ContentRules.UnknownPrompt,
        ["AllowUserToChangePrompt"] = ContentRules.UnknownPrompt,
        ["AllowUserToResetPrompt"] = ContentRules.UnknownPrompt,
        ["OnlyWithPrompt"] = ContentRules.UnknownPrompt,
        ["CurrentPrompt"] = ContentRules.UnknownPrompt,
        ["BelongsToStory"] = ContentRules.UnknownStory,
        ["InternalStory"] = ContentRules.UnknownStory,
        ["ExitButtonStory"] = ContentRules.UnknownStory,
        ["MasterStory"] = ContentRules.UnknownStory,
        ["NewStory"] = ContentRules.UnknownStory,
        ["CurrentStoryName"] = ContentRules.UnknownStory,
        ["PlayStory"] = ContentRules.UnknownNarrationStep,
        ["UseAnswerAsStory"] = ContentRules.UnknownNarrationStep,
        ["StoryToPlayWhenRevealed"] = ContentRules.UnknownNarrationStep,
        ["EndMissions"] = ContentRules.UnknownMission,
        ["PurchaseCurrency"] = ContentRules.UnknownCurrency,
        ["TypeToCreate"] = ContentRules.UnknownActionButton,
        ["Stories"] = ContentRules.MissingFile,
    };

    private static readonly HashSet<string> Patterns = new(StringComparer.Ordinal) { "WordList", "AKAs", "MustAppearInAnswer", "Match" };

    private static readonly HashSet<string> MediaMembers = new(StringComparer.Ordinal)
    {
        "Sprite", "SFX", "AmbientSound", "Music", "AvatarImage", "PrimaryBarImage", "SecondaryBarImage", "MapImage", "Image",
        "ChangeMuisc", "NewPlayerAvatar", "AudioClip", "VideoClip", "InventorySprite", "MessagesSprite", "MapSprite",
    };

    /// <summary>
    /// Read by reflection from the public instance fields of the types in StoryInfo's namespace, so
    /// a field made nullable there is picked up here without an edit. Only names are kept: a name
    /// that is nullable in one type counts as nullable wherever it occurs, and the "null" mutation
    /// then expects no rule.
    /// </summary>
    private static readonly HashSet<string> NullableMembers = [.. typeof(StoryInfo).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(StoryInfo).Namespace)
        .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        .Where(f => new System.Reflection.NullabilityInfoContext().Create(f).WriteState == System.Reflection.NullabilityState.Nullable)
        .Select(f => f.Name)];

    /// <summary>
    /// The lists in which "name repeated" may copy one element's name to the next and expect a
    /// RepeatedName problem.
    /// </summary>
    private static readonly HashSet<string> NamedLists = new(StringComparer.Ordinal) { "AllCharacters", "AllLocations", "AllItems", "Prompts", "MissionGoals" };

    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own folder, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "detective-mutated-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public MutatedContentTests(ITestOutputHelper output)
    {
        _output = output;
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), _root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Twelve_hundred_mutations_of_the_built_in_stories_never_throw_and_each_broken_rule_is_reported_at_its_path()
    {
        var content = new ContentFolder(_root);
        // The unchanged content must start without problems; otherwise a problem that was there
        // before could pass for the one a mutation should cause.
        Assert.Empty(ContentValidator.Validate(content));
        var files = new List<string> { ContentLoader.CatalogFileName };
        files.AddRange(JsonNode.Parse(File.ReadAllText(Path.Combine(_root, ContentLoader.CatalogFileName)))!["Stories"]!.AsArray().Select(s => (string)s!));
        // Kept in memory for the whole run: each turn parses its file from here, and the finally
        // block restores from here.
        var texts = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(_root, f)));
        // Maps story file to story name. Skip(1) passes over the catalog, so looking up the
        // catalog's file name here would throw.
        var storyNames = files.Skip(1).ToDictionary(f => f, f => (string)JsonNode.Parse(texts[f])!["Name"]!);

        // A fixed seed repeats the same files and places on each run. Adding, removing or
        // reordering draws in Mutate shifts everything after them.
        var random = new Random(1223);
        var failures = new List<string>();
        var tried = new Dictionary<string, int>();
        var expected = new Dictionary<string, int>();
        for (var n = 0; n < Mutations; n++)
        {
            var file = files[random.Next(files.Count)];
            // Parsed afresh each turn because Mutate edits the tree in place.
            var root = JsonNode.Parse(texts[file])!;
            // The kinds take turns: with ten kinds and 1200 mutations each comes up 120 times,
            // less the turns that fall back to "wrong type".
            var kind = MutationKinds[n % MutationKinds.Length];
            if (Mutate(kind, root, file, random, storyNames) is not { } mutation)
            {
                // This file has nothing this kind of change applies to; another kind takes the turn.
                kind = "wrong type";
                // Using the same root again is fine here, since Mutate returns null only before it
                // has changed anything.
                mutation = Mutate(kind, root, file, random, storyNames)!;
            }

            tried[kind] = tried.GetValueOrDefault(kind) + 1;
            var where = $"#{n} {kind} in {file} at {mutation.Path}{(mutation.Detail is null ? "" : ": " + mutation.Detail)}";
            foreach (var (changed, json) in mutation.Files)
            {
                File.WriteAllText(Path.Combine(_root, changed), json);
            }

            try
            {
                // Validation has to return problems as a list; an exception from it reaches the
                // outer catch and counts as a failure.
                var problems = ContentValidator.Validate(content);
                try
                {
                    ContentLoader.LoadCatalog(content);
                }
                catch (ContentLoadException)
                {
                }

                foreach (var problem in problems)
                {
                    // This holds for every reported problem, also for mutations with no expected
                    // rule: it needs a file, a path from the root "$" and a message.
                    if (problem.File.Length == 0 || !problem.JsonPath.StartsWith('$') || problem.Message.Length == 0)
                    {
                        failures.Add($"{where}: a problem without its place: {problem}");
                    }
                }

                // Without a rule the turn has passed once nothing threw and the problems were well
                // formed. With one, extra problems are allowed as long as one matches in file,
                // rule and path.
                if (mutation.Rule is { } rule)
                {
                    expected[kind] = expected.GetValueOrDefault(kind) + 1;
                    if (!problems.Any(p => p.File == mutation.ReportedIn && p.Rule == rule && Within(p.JsonPath, mutation.Path)))
                    {
                        failures.Add($"{where}: no [{rule}] problem at that path; reported: {(problems.Count == 0 ? "nothing" : string.Join(" / ", problems))}");
                    }
                }
            }
            catch (Exception e)
            {
                failures.Add($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally
            {
                // Restores the files the mutation wrote, which need not include the drawn one: a
                // master cycle may rewrite the master's file instead.
                foreach (var (changed, _) in mutation.Files)
                {
                    File.WriteAllText(Path.Combine(_root, changed), texts[changed]);
                }
            }
        }

        _output.WriteLine($"{Mutations} mutations tried, {expected.Values.Sum()} of them breaking a known rule, {failures.Count} failures");
        foreach (var kind in MutationKinds)
        {
            _output.WriteLine($"  {kind}: {tried.GetValueOrDefault(kind)} tried, {expected.GetValueOrDefault(kind)} with a rule to report");
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {Mutations} mutations went wrong:\n" + string.Join("\n", failures.Take(25)));
    }

    /// <summary>
    /// Each name must have a case in Mutate, which throws for an unknown kind. The length of the
    /// array also sets how often each kind is tried.
    /// </summary>
    private static readonly string[] MutationKinds =
    [
        "wrong type", "null", "member removed", "unknown member", "reference renamed", "name repeated",
        "name with a comma", "pattern broken", "master cycle", "media missing",
    ];

    /// <summary>
    /// Makes one change of the given kind in root and returns what was changed and what must be
    /// reported, or null, with root untouched, when the file has no fitting place. The caller owns
    /// root and must not reuse it after a successful change. storyNames maps story files to names
    /// and is used only for the master cycle.
    /// </summary>
    internal static MutatedContentChange? Mutate(string kind, JsonNode root, string file, Random random, Dictionary<string, string> storyNames)
    {
        // Made into a list before any change, so paths and indexes describe the document as it was
        // read.
        var members = Walk(root, "$").ToList();
        (string Path, JsonNode? Node, JsonNode Parent, string? Member, int Index) Pick(Func<(string Path, JsonNode? Node, JsonNode Parent, string? Member, int Index), bool> fits)
        {
            var fitting = members.Where(fits).ToList();
            // With no candidate the default tuple comes back, whose Path is null; the kinds that
            // may find nothing test for that. No random number is drawn in that case.
            return fitting.Count == 0 ? default : fitting[random.Next(fitting.Count)];
        }

        // Serialises root at the moment of the call, so it has to come after the change.
        MutatedContentChange One(string path, string? rule, string? detail = null) => new(path, rule, file, [(file, root.ToJsonString())], detail);

        switch (kind)
        {
            case "wrong type":
            {
                var m = Pick(m => m.Node is not null);
                // Picks a value of another JSON type than the present one: "Agatha" becomes
                // {"wrong":1}, true becomes "yes", and 3 becomes "not a number".
                JsonNode replacement = m.Node switch
                {
                    JsonObject => JsonValue.Create("text")!,
                    JsonArray => JsonValue.Create(7)!,
                    JsonValue v when v.GetValueKind() == JsonValueKind.String => new JsonObject { ["wrong"] = 1 },
                    JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => JsonValue.Create("yes")!,
                    _ => JsonValue.Create("not a number")!,
                };
                Replace(m, replacement);
                return One(m.Path, ContentRules.Parse, $"now {replacement.ToJsonString()}");
            }

            case "null":
            {
                // Array elements are left out, because the nullable check below goes by member
                // name.
                var m = Pick(m => m.Node is not null && m.Member is not null);
                Replace(m, null);

                // A member the records declare nullable (an optional plane scenario) takes null as "none".
                return One(m.Path, NullableMembers.Contains(m.Member!) ? null : ContentRules.Parse);
            }

            case "member removed":
            {
                var m = Pick(m => m.Member is not null);
                ((JsonObject)m.Parent).Remove(m.Member!);
                // Most members may be left out, so only removals known to break a rule get one. A
                // missing CurrentPrompt counts only where the same object still has a non-empty
                // Prompts list. Names count for the story itself and for its characters, locations
                // and items, not for other named objects.
                var rule = m.Member switch
                {
                    "Name" when IsEntity(m.Path) || m.Path == "$.Name" => ContentRules.InvalidName,
                    "CharacterToAffect" => ContentRules.UnknownEntity,
                    "CurrentPrompt" when m.Parent["Prompts"] is JsonArray { Count: > 0 } => ContentRules.UnknownPrompt,
                    _ => null,
                };
                return One(m.Path, rule);
            }

            case "unknown member":
            {
                // Walk does not yield the root, so the extra member goes into a nested object.
                var m = Pick(m => m.Node is JsonObject);
                ((JsonObject)m.Node!)["Bogus"] = 1;
                return One(m.Path + ".Bogus", ContentRules.Parse);
            }

            case "reference renamed":
            {
                // Takes strings that name something, whether a member's own value or an element of
                // a list; empty strings are passed over.
                var m = Pick(m => ReferenceMember(m) is { } name && References.ContainsKey(name) && m.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && ((string)v!).Length > 0);
                if (m.Path is null)
                {
                    return null;
                }

                var name = ReferenceMember(m)!;
                // Stories holds file paths rather than names, so it gets a path to a file that is
                // not there.
                Replace(m, JsonValue.Create(name == "Stories" ? "stories/nobody.json" : Unknown));
                return One(m.Path, References[name], $"{name} = \"{Unknown}\"");
            }

            case "name repeated":
            {
                // An index above 0 guarantees an earlier neighbour to copy the name from.
                var m = Pick(m => m.Member == "Name" && m.Node is JsonValue && InNamedList(m.Path) is { Index: > 0 });
                if (m.Path is null)
                {
                    return null;
                }

                var list = (JsonArray)m.Parent.Parent!;
                // Cloned because a JsonNode can have only one parent; putting the neighbour's own
                // node here would throw. With the name at Prompts[2] taken from Prompts[1], the
                // problem is expected at the later one, Prompts[2].
                var earlier = list[InNamedList(m.Path)!.Value.Index - 1]!["Name"]!.DeepClone();
                Replace(m, earlier);
                return One(m.Path, ContentRules.RepeatedName, $"now {earlier.ToJsonString()}");
            }

            case "name with a comma":
            {
                var m = Pick(m => m.Member == "Name" && m.Node is JsonValue && (IsEntity(m.Path) || m.Path == "$.Name"));
                if (m.Path is null)
                {
                    return null;
                }

                // "Agatha" becomes "Agatha,Junior".
                Replace(m, JsonValue.Create((string)m.Node! + ",Junior"));
                return One(m.Path, ContentRules.InvalidName);
            }

            case "pattern broken":
            {
                var m = Pick(m => ReferenceMember(m) is { } name && Patterns.Contains(name) && m.Node is JsonValue);
                if (m.Path is null)
                {
                    return null;
                }

                // The text put in front opens a group and a character class, and the old pattern
                // follows it.
                Replace(m, JsonValue.Create("(unclosed[" + (string)m.Node!));
                return One(m.Path, ContentRules.InvalidPattern);
            }

            case "master cycle":
            {
                // The catalog has no entry in storyNames, so it has to leave before the lookups
                // below.
                if (file == ContentLoader.CatalogFileName)
                {
                    return null;
                }

                // An inner story's master is made inner to it, or a master story to itself.
                var master = (string?)root["MasterStory"] ?? "";
                if (master.Length == 0)
                {
                    // A story with no master gets its own name, the shortest possible cycle.
                    root["MasterStory"] = storyNames[file];
                    return One("$.MasterStory", ContentRules.MasterCycle, "its own master");
                }

                var masterFile = storyNames.First(s => s.Value == master).Key;
                // Read from the untouched build output, not from the temporary copy. Only the
                // master's file is rewritten, yet the problem is expected in the drawn inner
                // story, whose MasterStory is now part of the loop.
                var masterRoot = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", masterFile)))!;
                masterRoot["MasterStory"] = storyNames[file];
                return new MutatedContentChange("$.MasterStory", ContentRules.MasterCycle, file, [(masterFile, masterRoot.ToJsonString())], $"{master} made inner to {storyNames[file]}");
            }

            case "media missing":
            {
                var m = Pick(m => m.Member is { } name && MediaMembers.Contains(name) && m.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && ((string)v!).Length > 0);
                if (m.Path is null)
                {
                    return null;
                }

                var value = (string)m.Node!;
                // The extension is kept so that only the file's existence changes: "a/b.png"
                // becomes "a/b-missing.png". A VideoClip gets a fixed path without an extension.
                var missing = m.Member == "VideoClip" ? "video/nothing-here" : Path.ChangeExtension(value, null) + "-missing" + Path.GetExtension(value);
                Replace(m, JsonValue.Create(missing));
                return One(m.Path, ContentRules.MissingMedia, $"now \"{missing}\"");
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Every member and array element under <paramref name="node"/>, with its JSON path as the validator writes it.</summary>
    private static IEnumerable<(string Path, JsonNode? Node, JsonNode Parent, string? Member, int Index)> Walk(JsonNode node, string path)
    {
        // Yields a parent before its contents and does not yield the starting node. A plain value
        // matches neither case and ends the recursion.
        switch (node)
        {
            case JsonObject obj:
                foreach (var (name, child) in obj.ToList())
                {
                    var at = $"{path}.{name}";
                    // Exactly one of Member and Index identifies the place: members carry index
                    // -1, array elements a null Member. Replace relies on this.
                    yield return (at, child, obj, name, -1);
                    if (child is not null)
                    {
                        foreach (var inner in Walk(child, at))
                        {
                            yield return inner;
                        }
                    }
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    var at = $"{path}[{i}]";
                    yield return (at, array[i], array, null, i);
                    if (array[i] is { } child)
                    {
                        foreach (var inner in Walk(child, at))
                        {
                            yield return inner;
                        }
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Writes through the parent, so the tree that holds it changes. A null replacement stores JSON
    /// null and does not remove the member.
    /// </summary>
    private static void Replace((string Path, JsonNode? Node, JsonNode Parent, string? Member, int Index) m, JsonNode? replacement)
    {
        if (m.Member is { } name)
        {
            ((JsonObject)m.Parent)[name] = replacement;
        }
        else
        {
            ((JsonArray)m.Parent)[m.Index] = replacement;
        }
    }

    // A string in a list of names ("EndMissions": ["…"]) takes the list's member name.
    private static string? ReferenceMember((string Path, JsonNode? Node, JsonNode Parent, string? Member, int Index) m) =>
        m.Member ?? (m.Parent.Parent is JsonObject owner ? owner.First(p => ReferenceEquals(p.Value, m.Parent)).Key : null);

    /// <summary>
    /// Anchored at both ends: "$.AllItems[3].Name" matches, while "$.AllItems[3].Prompts[0].Name"
    /// does not.
    /// </summary>
    private static bool IsEntity(string namePath) =>
        System.Text.RegularExpressions.Regex.IsMatch(namePath, @"^\$\.All(Characters|Locations|Items)\[\d+\]\.Name$");

    /// <summary>
    /// Only the end of the path is matched, so the innermost list decides:
    /// "$.AllCharacters[0].Prompts[2].Name" gives ("Prompts", 2). A list outside NamedLists gives
    /// null.
    /// </summary>
    private static (string List, int Index)? InNamedList(string namePath)
    {
        var match = System.Text.RegularExpressions.Regex.Match(namePath, @"\.(\w+)\[(\d+)\]\.Name$");
        return match.Success && NamedLists.Contains(match.Groups[1].Value) ? (match.Groups[1].Value, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)) : null;
    }

    // A colour or a vector is read as one value, so a bad entry in it is reported at the whole array.
    private static bool Within(string reported, string changed) =>
        reported == changed || reported.StartsWith(changed + ".", StringComparison.Ordinal) || reported.StartsWith(changed + "[", StringComparison.Ordinal)
        || (changed.StartsWith(reported + "[", StringComparison.Ordinal) && changed.IndexOf('.', reported.Length) < 0 && changed.EndsWith(']'));

    /// <summary>
    /// Copies the tree recursively. File.Copy does not overwrite here, so the target must not
    /// already hold these files.
    /// </summary>
    internal static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
