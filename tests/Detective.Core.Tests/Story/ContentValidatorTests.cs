/*
 * Breaks one thing at a time in a small sound content folder and checks that the validator reports
 * it under the right rule, file and JSON path. The fault table drives the main theory: a case
 * edits the JSON trees held in memory by the sample content, the trees are then written to disk,
 * and the validator reads that folder. The remaining tests cover what one fault at a time can't
 * show: several problems together, printed form, a missing catalogue, a caller's own button table
 * and the throwing variant. Edits to the trees must come before the write, because the validator
 * sees just what is on disk.
 */
using System.Text.Json.Nodes;
using Detective.Engine;
using Detective.Hosting;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Story;

public sealed class ContentValidatorTests : IDisposable
{
    /// <summary>
    /// Relative to the content folder and written with forward slashes. The tests compare these
    /// strings exactly with the file a problem reports, and SampleContent writes its JSON under the
    /// same names.
    /// </summary>
    private const string EstateFile = "stories/estate.json";
    private const string CellarFile = "stories/cellar.json";
    private const string CatalogFile = "catalog.json";
    /// <summary>
    /// Leads to the same node that SampleContent.ButlerStep returns. If that step moves within the
    /// sample story, both must change together, or a case edits one step and expects the problem at
    /// another.
    /// </summary>
    private const string ButlerStepPath = "$.AllCharacters[0].Prompts[0].ChatProgressionSteps[0]";

    /// <summary>
    /// The key names the case. Break edits the sample, File, Path and Rule must match a problem
    /// exactly, and Says must occur in its message; an empty Says accepts whatever the message is.
    /// Paths count positions after the edit: the sample lists two stories, so an added one sits at
    /// $.Stories[2]. Some cases make a second edit to keep the fault single: renaming the cellar
    /// story to "Estate" also repoints the location's InternalStory, which would otherwise name a
    /// story that no longer exists.
    /// </summary>
    private static readonly Dictionary<string, (Action<SampleContent> Break, string File, string Path, string Rule, string Says)> Faults = new()
    {
        ["unknown member"] = (c => c.Key["Colour"] = "red", CellarFile, "$.AllItems[0].Colour", ContentRules.Parse, "Colour"),
        ["wrong type"] = (c => c.Butler["Evidence"] = "high", EstateFile, "$.AllCharacters[0].Evidence", ContentRules.Parse, "Int32"),
        ["bad enumeration name"] = (c => c.Cellar["Story"]![1]!["Type"] = "Pause", CellarFile, "$.Story[1].Type", ContentRules.Parse, "\"Pause\" is not a StoryStepType"),
        ["malformed catalogue"] = (c => c.Catalog["Stories"] = "stories", CatalogFile, "$.Stories", ContentRules.Parse, ""),
        ["story file missing"] = (c => c.Catalog["Stories"]!.AsArray().Add("stories/attic.json"), CatalogFile, "$.Stories[2]", ContentRules.MissingFile, "\"stories/attic.json\" does not exist"),
        ["story file outside"] = (c => c.Catalog["Stories"]!.AsArray().Add("../outside.json"), CatalogFile, "$.Stories[2]", ContentRules.PathOutsideFolder, "leaves the content folder"),
        ["entity name repeated in its kind"] = (c => Add(c.Estate, "AllCharacters", """{ "Name": "Butler" }"""), EstateFile, "$.AllCharacters[1].Name", ContentRules.RepeatedName, "character at stories/estate.json $.AllCharacters[0]"),
        ["entity name repeated in an inner story"] = (c => Add(c.Cellar, "AllItems", """{ "Name": "Cellar door", "AiCharacterType": "item" }"""), CellarFile, "$.AllItems[1].Name", ContentRules.RepeatedName, "location at stories/estate.json $.AllLocations[0]"),
        ["entity name with a comma"] = (c => Add(c.Estate, "AllCharacters", """{ "Name": "Smith, John" }"""), EstateFile, "$.AllCharacters[1].Name", ContentRules.InvalidName, "\",\""),
        ["story name repeated"] = (c => { c.Cellar["Name"] = "Estate"; c.Estate["AllLocations"]![0]!["InternalStory"] = "Estate"; }, CellarFile, "$.Name", ContentRules.RepeatedName, "already used by stories/estate.json"),
        ["currency named like a saved key"] = (c => Add(c.Catalog["CurrencyManager"]!.AsObject(), "Currencies", """{ "Name": "Energy" }"""), CatalogFile, "$.CurrencyManager.Currencies[1].Name", ContentRules.ReservedName, "\"Energy\""),
        ["currency named like the plane key"] = (c => Add(c.Catalog["CurrencyManager"]!.AsObject(), "Currencies", """{ "Name": "FinishedPlaneScene" }"""), CatalogFile, "$.CurrencyManager.Currencies[1].Name", ContentRules.ReservedName, "\"FinishedPlaneScene\""),
        ["currency name with a slash"] = (c => Add(c.Catalog["CurrencyManager"]!.AsObject(), "Currencies", """{ "Name": "Estate/GlobalTimer" }"""), CatalogFile, "$.CurrencyManager.Currencies[1].Name", ContentRules.InvalidName, "\"/\""),
        ["talking partner not a location"] = (c => c.Estate["AllLocations"]![0]!["ActivelyTalkingWithCharacter"] = "Butler", EstateFile, "$.AllLocations[0].ActivelyTalkingWithCharacter", ContentRules.UnknownEntity, "\"Butler\" is of kind character"),
        ["location on no map"] = (c => c.Estate["AllLocations"]![0]!.AsObject().Remove("BelongsToStory"), EstateFile, "$.AllLocations[0].BelongsToStory", ContentRules.UnknownStory, "drawn on no story's map"),
        ["plane state prompt the computer lacks"] = (c => Fly(c, "Cruise", "Intro"), EstateFile, "$.PlaneScenario.States[0].PromptName", ContentRules.UnknownPrompt, "\"Cruise\" names no prompt of the plane computer \"Butler\""),
        ["plane failure naming no narration step"] = (c => Fly(c, "Start", "Crash"), EstateFile, "$.PlaneScenario.LostControlStoryName", ContentRules.UnknownNarrationStep, "\"Crash\""),
        ["touchdown with no landing story"] = (c => TouchDown(c, 1500, ""), EstateFile, "$.PlaneScenario.LandedStoryName", ContentRules.UnknownNarrationStep, "LandedStoryName is empty"),
        ["landing story naming no narration step"] = (c => TouchDown(c, 1500, "Landed"), EstateFile, "$.PlaneScenario.LandedStoryName", ContentRules.UnknownNarrationStep, "\"Landed\""),
        ["touchdown under the altitude where the plane is lost"] = (c => TouchDown(c, 800, "Intro"), EstateFile, "$.PlaneScenario.States[0].TouchdownAltitude", ContentRules.UnreachableTouchdown, "800 ft"),
        ["initial name without entity"] = (c => c.Estate["InitialAvailableCharacters"]!.AsArray().Add("Maid"), EstateFile, "$.InitialAvailableCharacters[1]", ContentRules.UnknownEntity, "\"Maid\" names no character"),
        ["step naming an unknown entity"] = (c => c.ButlerStep["CharacterToAffect"] = "Lockpick", EstateFile, ButlerStepPath + ".CharacterToAffect", ContentRules.UnknownEntity, "\"Lockpick\" names no item of \"Estate\" and its inner stories"),
        ["step naming an entity of another kind"] = (c => c.ButlerStep["TypeOfAffectedCharacter"] = "character", EstateFile, ButlerStepPath + ".CharacterToAffect", ContentRules.UnknownEntity, "\"Key\" is of kind item"),
        ["step without affected entity"] = (c => c.Butler["Prompts"]![1]!["PlayerChatProgressionSteps"]![0]!["CharacterToAffect"] = "", EstateFile, "$.AllCharacters[0].Prompts[1].PlayerChatProgressionSteps[0].CharacterToAffect", ContentRules.UnknownEntity, "empty"),
        ["condition naming an unknown entity"] = (c => c.ButlerStep["Conditions"]![0]!["LocationsAvailable"]![0] = "Attic", EstateFile, ButlerStepPath + ".Conditions[0].LocationsAvailable[0]", ContentRules.UnknownEntity, "\"Attic\" names no location"),
        ["talking partner unknown"] = (c => c.Butler["ActivelyTalkingWithCharacter"] = "Maid", EstateFile, "$.AllCharacters[0].ActivelyTalkingWithCharacter", ContentRules.UnknownEntity, "\"Maid\""),
        ["entity in the wrong list"] = (c => c.Estate["AllLocations"]![0]!.AsObject().Remove("AiCharacterType"), EstateFile, "$.AllLocations[0].AiCharacterType", ContentRules.KindMismatch, "make it \"location\""),
        ["unknown prompt to unlock"] = (c => c.ButlerStep["PromptToUnlock"] = "Lost", EstateFile, ButlerStepPath + ".PromptToUnlock", ContentRules.UnknownPrompt, "no prompt of the affected entity \"Key\"; its prompts are \"Hidden\", \"Found\""),
        ["unknown condition prompt"] = (c => c.ButlerStep["Conditions"]![0]!["OnlyWithPrompt"] = "Start", EstateFile, ButlerStepPath + ".Conditions[0].OnlyWithPrompt", ContentRules.UnknownPrompt, "\"Key\""),
        ["unknown prompt to rewrite"] = (c => c.Butler["Prompts"]![1]!["PlayerChatProgressionSteps"]![0]!["AllowUserToChangePrompt"] = "Begin", EstateFile, "$.AllCharacters[0].Prompts[1].PlayerChatProgressionSteps[0].AllowUserToChangePrompt", ContentRules.UnknownPrompt, "\"Butler\""),
        ["CurrentPrompt naming no prompt"] = (c => c.Butler["CurrentPrompt"] = "Begin", EstateFile, "$.AllCharacters[0].CurrentPrompt", ContentRules.UnknownPrompt, "\"Begin\" names no prompt of \"Butler\""),
        ["CurrentPrompt empty with prompts"] = (c => c.Key["CurrentPrompt"] = "", CellarFile, "$.AllItems[0].CurrentPrompt", ContentRules.UnknownPrompt, "empty"),
        ["prompt name repeated"] = (c => c.Butler["Prompts"]![1]!["Name"] = "Start", EstateFile, "$.AllCharacters[0].Prompts[1].Name", ContentRules.RepeatedName, "\"Start\""),
        ["unknown internal story"] = (c => c.Estate["AllLocations"]![0]!["InternalStory"] = "Attic", EstateFile, "$.AllLocations[0].InternalStory", ContentRules.UnknownStory, "\"Attic\" names no story"),
        ["unknown first story"] = (c => c.Catalog["CurrentStoryName"] = "Manor", CatalogFile, "$.CurrentStoryName", ContentRules.UnknownStory, "\"Manor\""),
        ["unknown exit story"] = (c => c.Estate["AdditionalFeatures"]!["ExitButtonStory"] = "Nowhere", EstateFile, "$.AdditionalFeatures.ExitButtonStory", ContentRules.UnknownStory, "\"Nowhere\""),
        ["unknown master story"] = (c => c.Cellar["MasterStory"] = "Estat", CellarFile, "$.MasterStory", ContentRules.UnknownStory, "\"Estat\""),
        ["MasterStory cycle"] = (c => c.Estate["MasterStory"] = "Cellar", EstateFile, "$.MasterStory", ContentRules.MasterCycle, "\"Estate\" -> \"Cellar\" -> \"Estate\""),
        ["unknown narration step"] = (c => c.ButlerStep["PlayStory"] = "Lost it", EstateFile, ButlerStepPath + ".PlayStory", ContentRules.UnknownNarrationStep, "\"Lost it\""),
        ["unknown mission"] = (c => c.ButlerStep["MissionGoals"]![0] = "Find the lock", EstateFile, ButlerStepPath + ".MissionGoals[0]", ContentRules.UnknownMission, "master story \"Estate\""),
        ["unknown currency"] = (c => c.Estate["TimerEndProgressionSteps"]![0]!["PurchaseCurrency"] = "Gems", EstateFile, "$.TimerEndProgressionSteps[0].PurchaseCurrency", ContentRules.UnknownCurrency, "\"Gems\""),
        ["unknown reward currency"] = (c =>
        {
            // The sample's timer step buys an item and has no reward, so the case gives it both an
            // amount and a currency. "Gems" is not in the catalogue, whose single currency is
            // "Coins".
            var step = c.Estate["TimerEndProgressionSteps"]![0]!;
            step["RewardAmount"] = 30;
            step["RewardCurrency"] = "Gems";
        }, EstateFile, "$.TimerEndProgressionSteps[0].RewardCurrency", ContentRules.UnknownCurrency, "\"Gems\""),
        ["invalid word pattern"] = (c => c.ButlerStep["Conditions"]![0]!["WordList"]!.AsArray().Add("key("), EstateFile, ButlerStepPath + ".Conditions[0].WordList[1]", ContentRules.InvalidPattern, "\"key(\""),
        ["invalid alias"] = (c => c.Butler["AKAs"]![0] = "[butler", EstateFile, "$.AllCharacters[0].AKAs[0]", ContentRules.InvalidPattern, "\"[butler\""),
        ["invalid discovery pattern"] = (c => c.Butler["MustHavePrefix"] = "*", EstateFile, "$.AllCharacters[0].Name", ContentRules.InvalidPattern, "\"*Butler\""),
        ["invalid offline pattern"] = (c => c.Butler["Prompts"]![0]!["OfflineReplies"]![0]!["Match"] = "(where", EstateFile, "$.AllCharacters[0].Prompts[0].OfflineReplies[0].Match", ContentRules.InvalidPattern, "\"(where\""),
        ["offline reply without pattern or examples"] = (c => c.Butler["Prompts"]![0]!["OfflineReplies"]![0]!["Match"] = "", EstateFile, "$.AllCharacters[0].Prompts[0].OfflineReplies[0]", ContentRules.OfflineReply, "neither Match nor Examples"),
        ["empty offline example"] = (c => c.Butler["Prompts"]![0]!["OfflineReplies"]![0]!["Examples"] = new JsonArray("Where is the key?", " "), EstateFile, "$.AllCharacters[0].Prompts[0].OfflineReplies[0].Examples[1]", ContentRules.OfflineReply, "empty"),
        ["offline example on two replies"] = (c => c.Butler["Prompts"]![0]!["OfflineReplies"] = JsonNode.Parse("""[ { "Examples": ["Where is the key?"], "Answer": "In the cellar." }, { "Examples": ["Who are you?", "where is the key? "], "Answer": "The butler." } ]"""), EstateFile, "$.AllCharacters[0].Prompts[0].OfflineReplies[1].Examples[1]", ContentRules.OfflineReply, "also on OfflineReplies[0]"),
        ["missing picture"] = (c => c.Estate["Image"] = "art/missing.png", EstateFile, "$.Image", ContentRules.MissingMedia, "\"art/missing.png\" does not exist"),
        ["missing step sound"] = (c => c.Cellar["Story"]![0]!["ProgressionSteps"]![0]!["ChangeMuisc"] = "sound/gone.ogg", CellarFile, "$.Story[0].ProgressionSteps[0].ChangeMuisc", ContentRules.MissingMedia, "\"sound/gone.ogg\""),
        ["missing card picture"] = (c => c.Estate["Story"]![0]!["Image"] = "art/card.png", EstateFile, "$.Story[0].Image", ContentRules.MissingMedia, "\"art/card.png\" does not exist"),
        ["video folder without frames"] = (c => { c.WriteFile("video/empty/clip.json", "{}"u8.ToArray()); c.Estate["Story"]![0]!["VideoClip"] = "video/empty"; }, EstateFile, "$.Story[0].VideoClip", ContentRules.MissingMedia, "no PNG frames"),
        ["path leaving the folder"] = (c => c.Butler["Sprite"] = "../outside.png", EstateFile, "$.AllCharacters[0].Sprite", ContentRules.PathOutsideFolder, "leaves the content folder"),
        ["sound named as a picture"] = (c => c.Estate["Music"] = "art/estate.png", EstateFile, "$.Music", ContentRules.WrongMediaType, ".wav or .ogg"),
        ["picture that is no PNG"] = (c => { c.WriteFile("art/photo.png", [0xFF, 0xD8, 0xFF, 0xE0]); c.Estate["Image"] = "art/photo.png"; }, EstateFile, "$.Image", ContentRules.WrongMediaType, "content is not a PNG picture"),
        ["sequence without closing Break"] = (c => c.Cellar["Story"]!.AsArray().RemoveAt(1), CellarFile, "$.Story[0]", ContentRules.UnclosedSequence, "from $.Story[0] (\"Found it\") never closes"),
        ["first story without steps"] = (c => c.Estate["Story"] = new JsonArray(), EstateFile, "$.StartWithFirstStory", ContentRules.EmptyNarration, "no step"),
        ["hint shown after no message"] = (c => c.Estate["MissionGoals"]![0]!["HintAfterMessages"] = 0, EstateFile, "$.MissionGoals[0].HintAfterMessages", ContentRules.InvalidHint, "at least one message"),
        ["empty hint"] = (c => c.Estate["MissionGoals"]![0]!["Hints"] = new JsonArray("Ask the butler.", " "), EstateFile, "$.MissionGoals[0].Hints[1]", ContentRules.InvalidHint, "blank line"),
        ["offline reply to showing an item not in the story"] = (c => c.Butler["Prompts"]![0]!["OfflineReplies"]![0]!["Match"] = "I show you Lockpick\\.", EstateFile, "$.AllCharacters[0].Prompts[0].OfflineReplies[0].Match", ContentRules.UnknownEntity, "\"Lockpick\" names no item of \"Estate\" and its inner stories"),
        ["rule for showing an item not in the story"] = (c => c.ButlerStep["Conditions"]![0]!["WordList"]!.AsArray().Add("I show you Lamp"), EstateFile, ButlerStepPath + ".Conditions[0].WordList[1]", ContentRules.UnknownEntity, "\"I show you Lamp.\", the message of showing an item"),
        ["unknown TypeToCreate"] = (c => c.Butler["PrimaryButtonAction"]!["TypeToCreate"] = "FireCharacterUIAction", EstateFile, "$.AllCharacters[0].PrimaryButtonAction.TypeToCreate", ContentRules.UnknownActionButton, "\"FireCharacterUIAction\""),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory case, so every case
    /// starts from unbroken content in its own directory and edits can't leak from one to the next.
    /// </summary>
    private readonly SampleContent _content = new();

    /// <summary>
    /// The theory receives just the names, which xUnit can serialize and show as separate cases;
    /// the delegates stay in Faults and are looked up by name. A new entry in the table therefore
    /// becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> FaultNames => [.. Faults.Keys];

    /// <summary>
    /// xUnit calls this after each test, passed or failed, which removes the temporary directory.
    /// </summary>
    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The baseline for the other tests. They blame a reported problem on the edit they made, which
    /// holds only while the unedited sample gives none. When this one fails, look here first.
    /// </summary>
    [Fact]
    public void The_sample_content_is_sound()
    {
        Assert.Empty(ContentValidator.Validate(_content.Write()));
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void Each_fault_is_reported_with_its_rule_file_and_path(string fault)
    {
        var (breakIt, file, path, rule, says) = Faults[fault];
        // Changes the trees in memory, and for a few cases also puts an extra media file on disk.
        // It has to run before Write, which serializes the trees as they are at that moment.
        breakIt(_content);

        var problems = ContentValidator.Validate(_content.Write());

        // File, path and rule are compared as one tuple, and the message by an ordinal,
        // case-sensitive substring. Contains lets a fault produce more than one problem, as long
        // as one of them is at the expected place; the check below limits the others to the same
        // rule.
        Assert.Contains(problems, p => (p.File, p.JsonPath, p.Rule) == (file, path, rule) && p.Message.Contains(says, StringComparison.Ordinal));

        // One fault must not cascade into problems of other rules.
        Assert.All(problems, p => Assert.Equal(rule, p.Rule));
    }

    [Theory]
    [InlineData("I show you key\\.")]
    [InlineData("i show you KEY$")]
    [InlineData("I show you (Key|Lamp)")]
    public void Patterns_for_showing_a_held_item_pass_when_they_name_an_item_or_more_than_a_name(string pattern)
    {
        _content.Butler["Prompts"]![0]!["OfflineReplies"]![0]!["Match"] = pattern;
        // Adds a usable hint without setting HintAfterMessages, so this also shows that the
        // member's default is accepted. The table holds the refused forms: a count of 0 and a
        // blank hint.
        _content.Estate["MissionGoals"]![0]!["Hints"] = new JsonArray("Ask the butler about the cellar.");

        Assert.Empty(ContentValidator.Validate(_content.Write()));
    }

    /// <summary>
    /// Checks that one broken file doesn't stop the validation of the others, and that rules
    /// depending on the broken file stay silent instead of guessing.
    /// </summary>
    [Fact]
    public void Every_problem_is_reported_even_beside_a_file_that_does_not_load()
    {
        // An unknown member makes the whole cellar story fail to load. With it go the item "Key"
        // and the narration step "Found it", which the estate story refers to, yet neither
        // reference is reported as broken.
        _content.Key["Colour"] = "red";
        _content.Estate["Image"] = "art/missing.png";
        _content.Butler["AKAs"]![0] = "[butler";
        // This would be an unknown narration step if both stories had loaded, as the "unknown
        // narration step" case shows.
        _content.ButlerStep["PlayStory"] = "Lost it";

        // The comparison below is ordered. It expects the estate's problems before the cellar's,
        // following the catalogue's order of stories, and within the estate the story's own
        // picture before its characters.
        var problems = ContentValidator.Validate(_content.Write());

        // The narration step may be in the cellar file that did not load, so it is not reported.
        Assert.Equal(
            [
                (EstateFile, "$.Image", ContentRules.MissingMedia),
                (EstateFile, "$.AllCharacters[0].AKAs[0]", ContentRules.InvalidPattern),
                (CellarFile, "$.AllItems[0].Colour", ContentRules.Parse),
            ],
            problems.Select(p => (p.File, p.JsonPath, p.Rule)));
        Assert.Equal(17, problems[2].Line);
    }

    [Fact]
    public void A_parse_problem_prints_with_its_line_like_a_linter()
    {
        _content.Key["Colour"] = "red";

        // Single also proves that the estate's references into the unloaded cellar story add no
        // problems of their own.
        var problem = Assert.Single(ContentValidator.Validate(_content.Write()));

        // Pins the printed form: file, line, JSON path, message, then the rule in brackets. Dots,
        // brackets and the dollar sign are escaped because the expectation is a regular
        // expression; the message itself is left open except that it must mention the member.
        Assert.Matches(@"^stories/cellar\.json:17: \$\.AllItems\[0\]\.Colour: .*Colour.* \[parse\]$", problem.ToString());
    }

    [Fact]
    public void A_missing_catalogue_is_the_one_problem()
    {
        // Builds the folder object directly instead of calling Write. The directory exists, since
        // the sample's constructor has put the media files there, but it holds no catalog.json.
        var problem = Assert.Single(ContentValidator.Validate(new ContentFolder(_content.Root)));

        // With no document to point into, the path is the root "$".
        Assert.Equal((CatalogFile, "$", ContentRules.MissingFile), (problem.File, problem.JsonPath, problem.Rule));
        // The message has to contain the folder that was searched, so a wrong content location can
        // be recognised from it.
        Assert.Contains(_content.Root, problem.Message);
    }

    [Fact]
    public void Action_buttons_are_those_of_the_given_table()
    {
        // Replaces the one button type the sample names, so whether the content is sound depends
        // on this name alone.
        _content.Butler["PrimaryButtonAction"]!["TypeToCreate"] = "TeleportCharacterUIAction";
        var content = _content.Write();
        var buttons = new ActionButtonTable();

        // The same written content is validated twice with the same table object. It gives one
        // problem before the name is registered and none after, so names are looked up in the
        // table as it stands at the time of the call.
        Assert.Single(ContentValidator.Validate(content, buttons));
        buttons.Register("TeleportCharacterUIAction", () => new BaseCharacterUIActionButton());
        Assert.Empty(ContentValidator.Validate(content, buttons));
    }

    [Fact]
    public void ValidateOrThrow_refuses_unsound_content_listing_every_problem()
    {
        // Sound content must pass without an exception; a throw here fails the test before
        // anything is broken. The later Write overwrites the same files.
        ContentValidator.ValidateOrThrow(_content.Write());
        _content.Estate["Image"] = "art/missing.png";
        _content.Butler["CurrentPrompt"] = "Begin";

        var error = Assert.Throws<ContentInvalidException>(() => ContentValidator.ValidateOrThrow(_content.Write()));

        // One fault is a missing picture, the other an unknown prompt, so problems of different
        // rules are gathered into a single exception. Its message must hold the full printed form
        // of each as well as their number.
        Assert.Equal(2, error.Problems.Count);
        Assert.All(error.Problems, p => Assert.Contains(p.ToString(), error.Message));
        Assert.Contains("2 problems", error.Message);
    }

    // Makes the butler fly the plane of a one-state scenario.
    private static void Fly(SampleContent c, string prompt, string lostControl)
    {
        // Makes the butler the plane computer, so the scenario's prompt names are looked up among
        // his prompts, "Start" and "Always". A state prompt of "Cruise" is therefore unknown.
        c.Butler["UsePlaneControls"] = true;
        // The other three endings name "Intro", a step that exists in the estate story, so just
        // the two arguments can be at fault. With two dollar signs, double braces insert a value
        // and single braces stay JSON.
        c.Estate["PlaneScenario"] = JsonNode.Parse($$"""
            { "States": [ { "PromptName": "{{prompt}}" } ], "LostControlStoryName": "{{lostControl}}", "ExplodeStoryName": "Intro", "OutOfFuelStoryName": "Intro", "LostPowerStoryName": "Intro" }
            """);
    }

    /// <summary>
    /// Starts from a sound flight, prompt "Start" and ending "Intro", and varies only the
    /// touchdown. At 1500 ft the altitude is accepted, so an empty or unknown landing story is what
    /// gets reported; at 800 ft with the landing story "Intro" the altitude itself is.
    /// </summary>
    private static void TouchDown(SampleContent c, float feet, string landed)
    {
        // Has to come first: it replaces the whole PlaneScenario, which would discard the members
        // set below.
        Fly(c, "Start", "Intro");
        c.Estate["PlaneScenario"]!["States"]![0]!["TouchdownAltitude"] = feet;
        c.Estate["PlaneScenario"]!["LandedStoryName"] = landed;
    }

    /// <summary>
    /// The list must already exist in the owner, or this throws. The entry goes to the end, so its
    /// index is the old count: 1 for AllCharacters, which holds just the butler. The text is parsed
    /// anew on each call because a JsonNode can have only one parent.
    /// </summary>
    private static void Add(JsonObject owner, string list, string json) => owner[list]!.AsArray().Add(JsonNode.Parse(json));
}
