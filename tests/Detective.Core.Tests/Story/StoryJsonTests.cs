/*
 * Pins how story JSON is read: which values are accepted, what absent members become, and how a
 * refusal names its place. Story text goes from a string straight to the loader, so no file is
 * touched. Tests of accepted input go through Load and compare the resulting objects; tests of
 * refused input mostly go through Fails, which checks the file name in the error and returns it
 * for checks of path and problem. The closing tests look at which serializer assembly is in use
 * and at writing a story back.
 */
using System.Numerics;
using System.Text.Json;
using Detective.Ai;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Story;

public sealed class StoryJsonTests
{
    /// <summary>
    /// Just a label here: the loader gets the text itself and uses this name in its error messages.
    /// </summary>
    private const string FileName = "stories/manor.json";

    // Comments and trailing commas on purpose: authors write both.
    private const string Butler = """
        {
          // An inner story with one suspect.
          "Name": "Manor",
          "MasterStory": "Estate",
          "AllCharacters": [
            {
              "Name": "Butler",
              "Type": "suspect",
              "CurrentPrompt": "Start",
              "MapLocation": [0.25, 0.75],
              "MapNameColor": "#FF000080",
              "OpenAI": {
                "Model": "local-model",
                "MaxTokens": 120,
                "Temperature": 0.7,
                "Top_P": 0.9,
                "FrequencePenalty": 0.1,
                "PresencePenalty": 0.2,
                "Memory": [
                  { "User": "Hello", "Assistant": "Good evening.", "System": "Stay formal." },
                  { "User": "Who are you?" },
                ],
                "ShouldActivelyChat": true,
                "ActiveChatDelay": 4,
                "HasReceivedAnswer": true,
                "LastAnswer": "Did you hear that?",
                "Prompt": "You are the butler.",
              },
              "Prompts": [
                {
                  "Name": "Start",
                  "Prompt": "You are the butler.",
                  "OfflineReplies": [ { "Match": "knife", "Answer": "In the kitchen, sir." } ],
                  "OfflineFallback": "I could not say, sir.",
                  "ChatProgressionSteps": [
                    {
                      "Conditions": [ { "WordList": ["knife"], "NeedNumSucceeds": 2 } ],
                      "CharacterToAffect": "Kitchen",
                      "TypeOfAffectedCharacter": "location",
                      "ScreenEffects": "SideFire",
                      "ChangeCharacterState": true,
                      "NewCharacterState": "arrested",
                      "MissionGoals": ["Find the knife"],
                    },
                  ],
                },
              ],
              "Log": { "CharacterName": "Butler", "ChatItems": [ { "ItemType": "AI", "Text": "Sir?" } ] },
            },
          ],
          "Story": [ { "Name": "Intro", "Description": "Rain." }, { "Type": "Break" } ],
          "AdditionalFeatures": { "ChatColor": [0.1, 0.2, 0.3], "ScreenEffects": 3 },
        }
        """;

    private static StoryInfo Load(string json) => ContentLoader.LoadStory(json, FileName);

    /// <summary>
    /// Requires exactly a ContentLoadException, not a subclass or a bare JsonException, and checks
    /// that the file name is both stored and at the start of the message. A test that uses this
    /// gets those checks without repeating them.
    /// </summary>
    private static ContentLoadException Fails(string json)
    {
        var error = Assert.Throws<ContentLoadException>(() => Load(json));
        Assert.Equal(FileName, error.FileName);
        Assert.StartsWith(FileName, error.Message);
        return error;
    }

    [Fact]
    public void An_entity_with_an_authored_client_and_offline_replies_loads()
    {
        // The text holds a comment and trailing commas, so loading it at all shows that both are
        // tolerated.
        var story = Load(Butler);

        var butler = Assert.Single(story.AllCharacters);
        Assert.Equal(AICharacter.CharacterType.suspect, butler.Type);
        Assert.Equal(new Vector2(0.25f, 0.75f), butler.MapLocation);
        // The last pair of "#FF000080" is the alpha: hexadecimal 80 is 128, so 128 / 255, about
        // 0.5.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), butler.MapNameColor);

        var client = butler.OpenAI;
        Assert.Equal(("local-model", 120, 0.7f, 0.9f, 0.1f, 0.2f), (client.Model, client.MaxTokens, client.Temperature, client.Top_P, client.FrequencePenalty, client.PresencePenalty));
        Assert.Equal(("Hello", "Good evening.", "Stay formal."), (client.Memory[0].User, client.Memory[0].Assistant, client.Memory[0].System));
        // The second memory entry has only "User"; its missing texts become empty strings, not
        // null.
        Assert.Equal(("Who are you?", "", ""), (client.Memory[1].User, client.Memory[1].Assistant, client.Memory[1].System));
        Assert.True(client.ShouldActivelyChat);
        Assert.Equal(4f, client.ActiveChatDelay);
        Assert.True(client.HasReceivedAnswer);
        Assert.Equal("Did you hear that?", client.LastAnswer);
        Assert.Equal("You are the butler.", client.Prompt);

        var prompt = Assert.Single(butler.Prompts);
        var reply = Assert.Single(prompt.OfflineReplies);
        Assert.Equal(("knife", "In the kitchen, sir."), (reply.Match, reply.Answer));
        Assert.Equal("I could not say, sir.", prompt.OfflineFallback);

        var step = Assert.Single(prompt.ChatProgressionSteps);
        Assert.Equal(["knife"], step.Conditions[0].WordList);
        Assert.Equal(2, step.Conditions[0].NeedNumSucceeds);
        Assert.Equal(AICharacterType.location, step.TypeOfAffectedCharacter);
        Assert.Equal(ScreenEffects.SideFire, step.ScreenEffects);
        Assert.Equal(AICharacterState.arrested, step.NewCharacterState);
        Assert.Equal(["Find the knife"], step.MissionGoals);

        var said = Assert.Single(butler.Log.ChatItems);
        Assert.Equal((AIChatItem.SpeakerType.AI, "Sir?"), (said.ItemType, said.Text));
        // The first step gives no type and reads as Story.
        Assert.Equal([StoryStepType.Story, StoryStepType.Break], story.Story.Select(s => s.Type));
        // Three numbers give a colour without naming its alpha.
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f), story.AdditionalFeatures.ChatColor);
        // The file writes the number 3 here, while the step above uses the name "SideFire"; both
        // forms occur in one document.
        Assert.Equal(ScreenEffects.Darkhole, story.AdditionalFeatures.ScreenEffects);
        // The value isn't in the file. It follows from "MasterStory" being set; a story without
        // one is a master, as the next test shows.
        Assert.False(story.IsMaster);
    }

    [Fact]
    public void Absent_members_keep_the_record_defaults()
    {
        // Nests empty objects so that each kind of record is built from nothing. "ItemType" is the
        // one value given, so it isn't a default that this test proves.
        var story = Load("""
            {
              "AllCharacters": [ {
                "Prompts": [ { "ChatProgressionSteps": [ { "Conditions": [ {} ] } ] } ],
                "Log": { "ChatItems": [ { "ItemType": "AI" } ] }
              } ],
              "Story": [ {} ]
            }
            """);

        var entity = story.AllCharacters[0];
        var step = entity.Prompts[0].ChatProgressionSteps[0];
        // A default that is true, unlike a plain bool's: a step that must not unlock a prompt has
        // to say false, as an absent member doesn't do that.
        Assert.True(step.ShouldUnlockPrompt);
        Assert.Equal(ScreenEffects.None, step.ScreenEffects);
        // Negative rather than 0, so an absent value stays distinct from an authored 0.
        Assert.Equal(-1f, step.StopScreenEffectAfter);
        Assert.Equal(0, step.Evidence);
        Assert.Equal("", step.CharacterToAffect);
        Assert.Empty(step.MissionGoals);
        Assert.Empty(step.Conditions[0].ItemsAvailable);
        Assert.Empty(step.Conditions[0].WordList);

        Assert.Equal(Rgba.White, entity.MapNameColor);
        Assert.Equal(Vector2.Zero, entity.MapLocation);
        Assert.Equal((OpenAI.DefaultModel, 300, 1f), (entity.OpenAI.Model, entity.OpenAI.MaxTokens, entity.OpenAI.Top_P));
        // The one text here that is null when absent. It is declared nullable, while CurrentPrompt
        // and Name become empty strings.
        Assert.Null(entity.OpenAI.LastAnswer);
        Assert.Empty(entity.OpenAI.Memory);
        Assert.Equal("", entity.CurrentPrompt);
        Assert.Equal((AIChatItem.SpeakerType.AI, ""), (entity.Log.ChatItems[0].ItemType, entity.Log.ChatItems[0].Text));

        Assert.Equal(StoryStepType.Story, story.Story[0].Type);
        Assert.Equal("", story.Name);
        Assert.True(story.IsMaster);
        Assert.Equal(ScreenEffects.None, story.AdditionalFeatures.ScreenEffects);
        Assert.Equal(Rgba.White, story.AdditionalFeatures.ChatColor);
        Assert.Empty(story.TimerEndProgressionSteps);
    }

    /// <summary>
    /// The first two rows use names, the last two numbers. ScreenEffects has None at -1, not at 0,
    /// so the numbers in content can't be taken as counting from zero for that enumeration.
    /// Renumbering a member would change the meaning of content that uses numbers.
    /// </summary>
    [Theory]
    [InlineData("\"staff\"", "\"character\"", "\"Story\"", "\"None\"", AICharacter.CharacterType.staff, AICharacterType.character, StoryStepType.Story, ScreenEffects.None)]
    [InlineData("\"suspect\"", "\"location\"", "\"Break\"", "\"SideFire\"", AICharacter.CharacterType.suspect, AICharacterType.location, StoryStepType.Break, ScreenEffects.SideFire)]
    [InlineData("1", "2", "1", "-1", AICharacter.CharacterType.witness, AICharacterType.item, StoryStepType.Break, ScreenEffects.None)]
    [InlineData("2", "1", "0", "8", AICharacter.CharacterType.suspect, AICharacterType.location, StoryStepType.Story, ScreenEffects.StarTrip)]
    public void Enumerations_read_by_name_or_number(
        string type, string kind, string stepType, string effect,
        AICharacter.CharacterType expectedType, AICharacterType expectedKind, StoryStepType expectedStepType, ScreenEffects expectedEffect)
    {
        // The values are inserted without added quotes, so the quotes inside the test data decide
        // whether JSON sees a name or a number.
        var story = Load($$"""
            {
              "AllCharacters": [ { "Type": {{type}}, "AiCharacterType": {{kind}} } ],
              "Story": [ { "Type": {{stepType}}, "ProgressionSteps": [ { "ScreenEffects": {{effect}} } ] } ]
            }
            """);

        Assert.Equal(expectedType, story.AllCharacters[0].Type);
        Assert.Equal(expectedKind, story.AllCharacters[0].AiCharacterType);
        Assert.Equal(expectedStepType, story.Story[0].Type);
        Assert.Equal(expectedEffect, story.Story[0].ProgressionSteps[0].ScreenEffects);
    }

    /// <summary>
    /// Several of these would pass .NET's own Enum.Parse, which trims spaces, reads digits in a
    /// string and combines names separated by commas. The loader refuses them, along with wrong
    /// letter case, the undefined number 3, a fraction and a boolean.
    /// </summary>
    [Theory]
    [InlineData("\"Suspect\"")]
    [InlineData("\"suspect \"")]
    [InlineData("\"2\"")]
    [InlineData("\"staff, suspect\"")]
    [InlineData("3")]
    [InlineData("1.5")]
    [InlineData("true")]
    public void An_enumeration_value_must_be_an_exact_name_or_a_defined_number(string type)
    {
        var error = Fails($$"""{ "AllCharacters": [ { "Type": {{type}} } ] }""");

        Assert.Equal("$.AllCharacters[0].Type", error.JsonPath);
        Assert.Contains("CharacterType", error.Problem);
        // The problem has to list the accepted values with their numbers, so an author can correct
        // the file from the message.
        Assert.Contains("\"suspect\" (2)", error.Problem);
    }

    /// <summary>
    /// Hex pairs are divided by 255: 80 is 128 / 255 and 40 is 64 / 255. Letter case doesn't
    /// matter, and alpha is 1 when it is left out of either form.
    /// </summary>
    [Theory]
    [InlineData("[1, 0.5, 0, 0.25]", 1f, 0.5f, 0f, 0.25f)]
    [InlineData("[0, 0.5, 1]", 0f, 0.5f, 1f, 1f)]
    [InlineData("\"#FF8000\"", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("\"#ff800040\"", 1f, 128 / 255f, 0f, 64 / 255f)]
    public void A_colour_reads_as_an_array_or_hex(string json, float r, float g, float b, float a)
    {
        var story = Load($$"""{ "AdditionalFeatures": { "ChatColor": {{json}} } }""");

        Assert.Equal(new Rgba(r, g, b, a), story.AdditionalFeatures.ChatColor);
    }

    /// <summary>
    /// Covers the wrong number of components, values outside 0 to 1, a number given as text, short
    /// hex, digits that aren't hex, a colour name, the object form and a bare number.
    /// </summary>
    [Theory]
    [InlineData("[1, 0]")]
    [InlineData("[1, 0, 0, 1, 1]")]
    [InlineData("[]")]
    [InlineData("[1.5, 0, 0]")]
    [InlineData("[-0.1, 0, 0]")]
    [InlineData("[\"1\", 0, 0]")]
    [InlineData("\"#F80\"")]
    [InlineData("\"#GG0000\"")]
    [InlineData("\"red\"")]
    [InlineData("{ \"R\": 1, \"G\": 1, \"B\": 1, \"A\": 1 }")]
    [InlineData("1")]
    public void A_malformed_colour_is_refused_at_its_path(string json)
    {
        var error = Fails($$"""{ "AdditionalFeatures": { "ChatColor": {{json}} } }""");

        // The path stops at the colour even when a single component is wrong: for [1.5, 0, 0] it
        // is ChatColor, not ChatColor[0].
        Assert.Equal("$.AdditionalFeatures.ChatColor", error.JsonPath);
        Assert.Contains("#RRGGBB", error.Problem);
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"X\": 1, \"Y\": 2 }")]
    [InlineData("[1, \"2\"]")]
    public void A_vector_must_be_two_numbers(string json)
    {
        // A sound vector is loaded first. It also shows that negative values and values above 1
        // are accepted, unlike in a colour.
        Assert.Equal(new Vector2(3.5f, -2f), Load("""{ "AllItems": [ { "MapLocation": [3.5, -2] } ] }""").AllItems[0].MapLocation);

        var error = Fails($$"""{ "AllItems": [ { "MapLocation": {{json}} } ] }""");

        // As with colours, the error is placed at the vector as a whole, even where just its
        // second number is wrong.
        Assert.Equal("$.AllItems[0].MapLocation", error.JsonPath);
        Assert.Contains("[x, y]", error.Problem);
    }

    /// <summary>
    /// Names must match in letter case, so "name" is not "Name". IsMaster can be read on a loaded
    /// story but not authored, and a member is refused even when its value is null, as with
    /// Catalog. This catches misspellings that would otherwise leave a default in place unnoticed.
    /// </summary>
    [Theory]
    [InlineData("""{ "AllCharacters": [ { "Name": "Ann", "Foo": 1 } ] }""", "Foo", "$.AllCharacters[0].Foo")]
    [InlineData("""{ "name": "Manor" }""", "name", "$.name")]
    [InlineData("""{ "IsMaster": true }""", "IsMaster", "$.IsMaster")]
    [InlineData("""{ "Catalog": null }""", "Catalog", "$.Catalog")]
    [InlineData("""{ "AllItems": [ { "OriginalPromptText": "" } ] }""", "OriginalPromptText", "$.AllItems[0].OriginalPromptText")]
    [InlineData("""{ "AllItems": [ { "OpenAI": { "APIKey": "x" } } ] }""", "APIKey", "$.AllItems[0].OpenAI.APIKey")]
    [InlineData("""{ "AllItems": [ { "PromptsDictionary": {} } ] }""", "PromptsDictionary", "$.AllItems[0].PromptsDictionary")]
    public void A_member_that_is_not_authored_under_that_exact_name_is_refused(string json, string member, string path)
    {
        var error = Fails(json);

        Assert.Equal(path, error.JsonPath);
        Assert.Contains($"'{member}'", error.Problem);
    }

    /// <summary>
    /// Nothing is converted: "3" isn't taken as a number, 2.5 isn't rounded to a whole one, and a
    /// single text or object doesn't become a list of one. For a wrong entry inside a list the path
    /// includes its index, as in Memory[0].
    /// </summary>
    [Theory]
    [InlineData("\"Name\": 5", "$.AllCharacters[0].Name")]
    [InlineData("\"Evidence\": \"3\"", "$.AllCharacters[0].Evidence")]
    [InlineData("\"Evidence\": 2.5", "$.AllCharacters[0].Evidence")]
    [InlineData("\"HasDNA\": \"yes\"", "$.AllCharacters[0].HasDNA")]
    [InlineData("\"AKAs\": \"Annie\"", "$.AllCharacters[0].AKAs")]
    [InlineData("\"Prompts\": { \"Name\": \"Start\" }", "$.AllCharacters[0].Prompts")]
    [InlineData("\"OpenAI\": { \"Memory\": [ \"Hello\" ] }", "$.AllCharacters[0].OpenAI.Memory[0]")]
    public void A_value_of_the_wrong_type_is_refused_with_its_path_and_line(string member, string path)
    {
        // The member is placed on the third line of this text, which is where the expected line
        // number comes from.
        var error = Fails($$"""
            {
              "AllCharacters": [
                { {{member}} }
              ]
            }
            """);

        Assert.Equal(path, error.JsonPath);
        // Counted from 1, as editors do. The serializer's own JsonException counts lines from 0
        // and would give 2.
        Assert.Equal(3, error.LineNumber);
        Assert.Contains($", line 3, {path}: ", error.Message);
        // A JsonException message ends with its own path and zero-based line number. That tail
        // must not reach the problem text, where it would contradict the line given in the full
        // message.
        Assert.DoesNotContain("LineNumber:", error.Problem);
    }

    /// <summary>
    /// A null member is reported at the member, but a null list entry at its list without an index:
    /// [ null ] in AllCharacters gives $.AllCharacters. Code that works on loaded stories can rely
    /// on these texts, objects and lists not being null.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": null }""", "$.Name")]
    [InlineData("""{ "AllCharacters": null }""", "$.AllCharacters")]
    [InlineData("""{ "AllCharacters": [ null ] }""", "$.AllCharacters")]
    [InlineData("""{ "AllCharacters": [ { "OpenAI": null } ] }""", "$.AllCharacters[0].OpenAI")]
    [InlineData("""{ "AllCharacters": [ { "AKAs": ["Annie", null] } ] }""", "$.AllCharacters[0].AKAs")]
    [InlineData("""{ "Story": [ { "ProgressionSteps": [ { "MissionGoals": [null] } ] } ] }""", "$.Story[0].ProgressionSteps[0].MissionGoals")]
    [InlineData("""{ "AllCharacters": [ { "OpenAI": { "Memory": [ { "User": null } ] } } ] }""", "$.AllCharacters[0].OpenAI.Memory[0].User")]
    [InlineData("""{ "AllCharacters": [ { "Log": { "ChatItems": [ { "Text": null } ] } } ] }""", "$.AllCharacters[0].Log.ChatItems[0].Text")]
    public void Null_is_refused_for_texts_objects_lists_and_list_entries(string json, string path)
    {
        var error = Fails(json);

        Assert.Equal(path, error.JsonPath);
        Assert.Contains("null", error.Problem);
    }

    /// <summary>
    /// The counterpart to the test above: null is refused according to the member's declared
    /// nullability, not everywhere.
    /// </summary>
    [Fact]
    public void Members_declared_nullable_take_null()
    {
        var client = Load("""{ "AllCharacters": [ { "OpenAI": { "LastAnswer": null, "Prompt": null } } ] }""").AllCharacters[0].OpenAI;

        Assert.Null(client.LastAnswer);
        Assert.Null(client.Prompt);
    }

    /// <summary>
    /// A repeated member is refused rather than the last one winning, and its path names the
    /// member. The other three, an unclosed object, an extra brace and empty text, are faults of
    /// the document as a whole and are reported at the root "$".
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "Manor", "Name": "Estate" }""", "$.Name")]
    [InlineData("{ \"Name\": \"Manor\"\n", "$")]
    [InlineData("{ \"Name\": \"Manor\" } }", "$")]
    [InlineData("", "$")]
    public void Repeated_members_and_broken_json_are_refused(string json, string path)
    {
        Assert.Equal(path, Fails(json).JsonPath);
    }

    /// <summary>
    /// The single word null is valid JSON and deserializes to a null reference without an
    /// exception, so it needs a refusal of its own.
    /// </summary>
    [Fact]
    public void A_file_holding_null_is_refused()
    {
        Assert.Contains("null", Fails("null").Problem);
    }

    // A package's copy of the serializer is not precompiled: compiling it made the content check at start 300–500 ms longer.
    [Fact]
    public void The_serializer_is_the_runtime_s_own_copy()
    {
        // The assembly that defines object belongs to the runtime, so its folder is where the
        // runtime's own libraries are.
        var runtimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;

        // A copy from a package would be loaded from the application's output folder instead, and
        // the two paths would differ.
        Assert.Equal(runtimeFolder, Path.GetDirectoryName(typeof(JsonSerializer).Assembly.Location));
    }

    [Fact]
    public void Writing_a_loaded_story_and_loading_it_again_loses_nothing()
    {
        // Writes with the same options object that the second write uses, so a difference between
        // the texts comes from the loading in between.
        var written = JsonSerializer.Serialize(Load(Butler), StoryJson.Options);
        var again = Load(written);

        // Compares the written texts instead of the objects, which covers each written member
        // without listing it. It can't notice a member already lost in the first write, since both
        // texts would lack it; the values checked below guard against that.
        Assert.Equal(written, JsonSerializer.Serialize(again, StoryJson.Options));
        // The loader refuses "IsMaster" as an unknown member, so writing it would produce a file
        // that can't be loaded again.
        Assert.DoesNotContain("IsMaster", written);
        Assert.Equal("Did you hear that?", again.AllCharacters[0].OpenAI.LastAnswer);
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), again.AllCharacters[0].MapNameColor);
        Assert.Equal(ScreenEffects.SideFire, again.AllCharacters[0].Prompts[0].ChatProgressionSteps[0].ScreenEffects);
        // Enumerations are written by name, even where the number would load as well.
        Assert.Contains("\"ScreenEffects\": \"SideFire\"", written);
    }
}
