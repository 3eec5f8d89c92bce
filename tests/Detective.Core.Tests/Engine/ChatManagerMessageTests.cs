using Detective.Story;
using Detective.Ui;
using Detective.Ui.Notifications;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Engine;

public sealed class ChatManagerMessageTests
{
    [Fact]
    public void A_message_to_an_arrested_character_carries_the_arrest_note_to_the_service_only()
    {
        var engine = new EngineFixture(_ => "I want my lawyer.");
        engine.Manager.LoadStory(MakeStory("Manor", [Entity("Ada")], initial: ["Ada"]));
        var ada = engine.Manager.AllCharactersDictionary["Ada"];
        ada.CharacterState = AICharacterState.arrested;

        var shown = Run(engine.Manager.SendToAIAsync("Ada", "Where were you?", engine.Manager.AllCharactersDictionary));

        Assert.Equal("I want my lawyer.", shown);
        Assert.Equal("\n\nAda was arrested.\n\nWhere were you?", Assert.Single(engine.Transport.Requests).Message);
        Assert.Equal(["Where were you?", "I want my lawyer."], ada.Log.ChatItems.Select(i => i.Text));
        Assert.Equal([AIChatItem.SpeakerType.You, AIChatItem.SpeakerType.AI], ada.Log.ChatItems.Select(i => i.ItemType));
        Assert.Equal(1, ada.GetNumChats());
    }

    [Theory]
    [InlineData(false, "You are Ada.")]
    [InlineData(true, "You are Ada.\n\nThe detective holds: Coat, Letter.\nEvidence against Ada: 30%.")]
    public void A_story_that_tells_the_model_the_case_lists_the_held_items_and_the_evidence_after_the_prompt(bool tell, string expected)
    {
        var engine = new EngineFixture(_ => "A coat?");
        var story = MakeStory("Manor", [Entity("Ada", configure: e => e.Evidence = 3)], initial: ["Ada"]);
        story.TellModelEvidence = tell;
        story.AllItems = [Entity("Coat", AICharacterType.item), Entity("Letter", AICharacterType.item), Entity("Knife", AICharacterType.item)];
        story.InitialAvailableItems = ["Coat", "Letter"];
        engine.Manager.LoadStory(story);

        Run(engine.Manager.SendToAIAsync("Ada", "We found your coat.", engine.Manager.AllCharactersDictionary));

        using var body = System.Text.Json.JsonDocument.Parse(Assert.Single(engine.Transport.Requests).Body);
        var messages = body.RootElement.GetProperty("messages");
        Assert.Equal(("system", expected), (messages[0].GetProperty("role").GetString(), messages[0].GetProperty("content").GetString()));
        Assert.Equal(2, messages.GetArrayLength());
    }

    [Fact]
    public void An_answer_is_masked_of_forbidden_words_before_it_is_logged_and_shown()
    {
        var engine = new EngineFixture(_ => "The butler did it, said the Butler.");
        engine.Manager.LoadStory(MakeStory("Manor", [Entity("Ada", configure: e => e.OmmitWords = ["butler", ""])], initial: ["Ada"]));

        var shown = Run(engine.Manager.SendToAIAsync("Ada", "Who?", engine.Manager.AllCharactersDictionary));

        Assert.Equal("The  did it, said the Butler.", shown);
        Assert.Equal(shown, engine.Manager.AllCharactersDictionary["Ada"].Log.ChatItems[^1].Text);
    }

    [Fact]
    public void An_answer_naming_a_hidden_entity_reveals_it_once_with_one_notification()
    {
        var engine = new EngineFixture(_ => "Ask the GARDENER about the greenhouse.");
        var scene = new TestSceneServices();
        engine.Manager.Notifications = scene.Scene.Notifications;
        scene.Scene.Notifications.Kinds.AddRange(Enumerable.Range(0, 3).Select(_ => new NotificationKind { Template = () => new Node("Note") }));
        engine.Manager.LoadStory(MakeStory(
            "Manor",
            [Entity("Ada"), Entity("Gardener")],
            initial: ["Ada"],
            locations: [Entity("Greenhouse", AICharacterType.location)]));
        var revealed = new List<string>();
        engine.Manager.EntityMadeAvailable += e => revealed.Add(e.Name);
        var all = engine.Manager.AllCharactersDictionary;

        Run(engine.Manager.SendToAIAsync("Ada", "Who else?", all));
        Run(engine.Manager.SendToAIAsync("Ada", "Again?", all));
        scene.Scene.Loop.TickUntil(() => false, 30, 0.1f);

        Assert.Equal(["Gardener", "Greenhouse"], revealed);
        Assert.Equal(["New Character | Ada", "New Character | Gardener", "New Location | Greenhouse"], scene.Notifications);
    }

    [Theory]
    [InlineData("", false, "", "", "", "I saw Mrs Black", true)]
    [InlineData("", false, "Mrs ", "", "", "I saw Black", false)]
    [InlineData("", false, "Mrs ", "", "", "I saw mrs black", true)]
    [InlineData("", true, "", "", "", "I saw Black", false)]
    [InlineData("", true, "", "", "", "I saw the widow", true)]
    [InlineData("Bo", false, "", "", "", "I saw Black", false)]
    [InlineData("Ada", false, "", "", "", "I saw Black", true)]
    [InlineData("", false, "", "", "knife", "I saw Black", false)]
    [InlineData("", false, "", "", "knife", "Black had a KNIFE", true)]
    [InlineData("", false, "", "'s", "", "Black's hat", true)]
    [InlineData("", false, "", "'s", "", "Black hat", false)]
    public void Discovery_follows_name_alias_prefix_suffix_speaker_and_required_text(
        string onlyAt, bool notByName, string prefix, string suffix, string mustAppear, string answer, bool discovered)
    {
        var engine = new EngineFixture();
        engine.Manager.LoadStory(MakeStory("Manor", [
            Entity("Ada"),
            Entity("Black", configure: e =>
            {
                e.AKAs = ["wid(ow|ower)"];
                e.NotDiscoverableByName = notByName;
                e.OnlyDiscoverableAtCharacter = onlyAt.Length > 0 ? [onlyAt] : [];
                e.MustHavePrefix = prefix;
                e.MustHaveSuffix = suffix;
                e.MustAppearInAnswer = mustAppear;
            }),
        ]));
        var all = engine.Manager.AllCharactersDictionary;

        Assert.Equal(discovered, all["Black"].WasDiscovered(answer, all["Ada"]));
    }

    // Each change makes a pattern the answer holds, where before the entity had none the answer holds a triple of.
    public static TheoryData<string, Action<AICharacter>, Action<AICharacter>, string, bool> ChangesInPlay => new()
    {
        { "aliases replaced", _ => { }, e => e.AKAs = ["widow"], "I saw a widow", true },
        { "alias became an expression", _ => { }, e => e.AKAs = ["wid(ow|ower)"], "I saw a widower", true },
        { "prefix dropped", e => e.MustHavePrefix = "Mrs ", e => e.MustHavePrefix = "", "I saw Black", true },
        { "by name again", e => e.NotDiscoverableByName = true, e => e.NotDiscoverableByName = false, "I saw Black", true },
        { "no longer by name", _ => { }, e => e.NotDiscoverableByName = true, "I saw Black", false },
    };

    [Theory]
    [MemberData(nameof(ChangesInPlay))]
    public void Discovery_follows_what_reveals_an_entity_as_it_changes_in_play(string change, Action<AICharacter> authored, Action<AICharacter> apply, string answer, bool revealed)
    {
        var reply = "Nothing to tell.";
        var engine = new EngineFixture(_ => reply);
        engine.Manager.LoadStory(MakeStory("Manor", [Entity("Ada"), Entity("Black", configure: e => { e.AKAs = ["the maid"]; authored(e); })], initial: ["Ada"]));
        var all = engine.Manager.AllCharactersDictionary;
        Run(engine.Manager.SendToAIAsync("Ada", "Who?", all));

        apply(all["Black"]);
        reply = answer;
        Run(engine.Manager.SendToAIAsync("Ada", "Who?", all));

        Assert.True(revealed == all["Black"].IsAvailable(), change);
    }

    [Fact]
    public void An_entity_put_in_the_list_in_play_is_revealed_by_the_next_answer()
    {
        var reply = "Nothing to tell.";
        var engine = new EngineFixture(_ => reply);
        engine.Manager.LoadStory(MakeStory("Manor", [Entity("Ada"), Entity("Black")], initial: ["Ada"], locations: [Entity("Cook", AICharacterType.location)]));
        Run(engine.Manager.SendToAIAsync("Ada", "Who?", engine.Manager.AllCharactersDictionary));

        // The list changes and no entity's fields do: the cook takes Black's place.
        var cook = engine.Manager.AllLocations[0];
        engine.Manager.AllLocations.Remove(cook);
        cook.AiCharacterType = AICharacterType.character;
        engine.Manager.AllCharacters[1] = cook;
        engine.Manager.AllCharactersDictionary["Cook"] = cook;
        reply = "Ask the cook.";
        Run(engine.Manager.SendToAIAsync("Ada", "Who?", engine.Manager.AllCharactersDictionary));

        Assert.Equal(["Ada", "Cook"], engine.Manager.AvailableCharacters.Select(e => e.Name));
    }
}
