using Detective.Story;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Engine;

public sealed class ChatManagerLoadTests
{
    private readonly EngineFixture _engine = new();

    [Fact]
    public void Loading_twice_without_preserve_flags_gives_fresh_entities_made_available_again()
    {
        var story = MakeStory("Manor", [Entity("Ada"), Entity("Bo")], initial: ["Ada"]);
        var manager = _engine.Manager;
        var made = new List<string>();
        manager.EntityMadeAvailable += e => made.Add(e.Name);

        manager.LoadStory(story);
        var first = manager.AllCharactersDictionary["Ada"];
        first.AddChat(AIChatItem.SpeakerType.You, "hello");
        first.CharacterState = AICharacterState.arrested;
        manager.LoadStory(story);

        var second = manager.AllCharactersDictionary["Ada"];
        Assert.NotSame(first, second);
        Assert.Empty(second.Log.ChatItems);
        Assert.Equal(AICharacterState.normal, second.CharacterState);
        Assert.Equal(["Ada", "Ada"], made);
        Assert.Equal(["Ada"], manager.AvailableCharacters.Select(e => e.Name));
        Assert.Empty(story.AllCharacters[0].Log.ChatItems);
    }

    [Fact]
    public void Preserving_characters_keeps_their_state_and_appends_new_names_without_a_second_discovery()
    {
        var manager = _engine.Manager;
        manager.LoadStory(MakeStory("Manor", [Entity("Ada")], initial: ["Ada"]));
        var ada = manager.AllCharactersDictionary["Ada"];
        ada.AddChat(AIChatItem.SpeakerType.You, "hello");
        var made = new List<string>();
        manager.EntityMadeAvailable += e => made.Add(e.Name);

        manager.PreserveCharacters = true;
        manager.LoadStory(MakeStory("Cellar", [Entity("Ada", configure: e => e.Description = "another"), Entity("Cy")], initial: ["Ada", "Cy"]));

        Assert.Same(ada, manager.AllCharactersDictionary["Ada"]);
        Assert.Single(ada.Log.ChatItems);
        Assert.Equal("", ada.Description);
        Assert.Equal(["Ada", "Cy"], manager.AllCharacters.Select(e => e.Name));
        Assert.Equal(["Cy"], made);
        Assert.False(manager.PreserveCharacters);
    }

    [Fact]
    public void Two_templates_with_one_name_give_one_entity_made_from_the_first()
    {
        var manager = _engine.Manager;
        manager.LoadStory(MakeStory("Manor", [Entity("Ada", configure: e => e.Description = "first"), Entity("Ada", configure: e => e.Description = "second")]));

        Assert.Equal("first", Assert.Single(manager.AllCharacters).Description);
    }

    [Fact]
    public void Do_not_preserve_drops_the_entity_from_availability_but_keeps_it_in_the_story()
    {
        var manager = _engine.Manager;
        var story = MakeStory("Manor", [], locations: [Entity("Hall", AICharacterType.location)], initialLocations: ["Hall"]);
        manager.LoadStory(story);
        var hall = manager.AllLocationsDictionary["Hall"];

        manager.PreserveLocations = true;
        manager.DoNotPreserve = hall;
        manager.LoadStory(story);

        Assert.Contains(hall, manager.AllLocations);
        Assert.Same(hall, manager.AllLocationsDictionary["Hall"]);
        Assert.DoesNotContain(hall, manager.AvailableLocations);
        Assert.False(manager.AvailableLocationsDictionary.ContainsKey("Hall"));
        Assert.Null(manager.DoNotPreserve);
        Assert.False(manager.PreserveLocations);
    }

    [Fact]
    public void Making_available_a_name_that_is_unknown_or_already_available_does_nothing()
    {
        var manager = _engine.Manager;
        manager.LoadStory(MakeStory("Manor", [Entity("Ada")], initial: ["Ada"]));
        var count = 0;
        manager.EntityMadeAvailable += _ => count++;

        manager.AddCharacterToAvailables("Ada");
        manager.AddCharacterToAvailables("Nobody");
        manager.AddLocationToAvailables("Ada");

        Assert.Equal(0, count);
        Assert.Single(manager.AvailableCharacters);
    }

    [Fact]
    public void A_template_without_its_default_prompt_is_copied_with_an_error_in_the_log()
    {
        _engine.Manager.LoadStory(MakeStory("Manor", [Entity("Ada", configure: e => e.CurrentPrompt = "Missing")]));

        Assert.Contains(_engine.Log.Entries, e => e.Message == "AI Ada does not have default Prompt");
    }
}
