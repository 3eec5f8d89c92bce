using Detective.Story;
using Detective.Tests.Flow;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Persistence;

/// <summary>
/// A small catalogue built afresh for every start, since currency amounts live in its records: the master
/// story "Manor" (the default) with the inner story "Cellar", and a second master story "Harbour".
/// </summary>
public static class SaveStories
{
    public const string AuthoredOpen = "You are Ada, opening up.";

    /// <summary>The catalogue; <paramref name="contentUpdate"/> adds what a later release of the stories brings.</summary>
    public static AllStoriesInfo Catalog(bool contentUpdate = false)
    {
        var ada = Entity("Ada", configure: e =>
        {
            e.Type = AICharacter.CharacterType.suspect;
            e.Description = "The cook.";
            e.Prompts[0].ChatProgressionSteps = [new() { WordList = ["knife"] }, new() { WordList = ["garden"] }];
            e.Prompts.Add(new OpenAIPrompt
            {
                Name = "Open",
                Prompt = AuthoredOpen,
                ChangedToPromptProgressionSteps = [new() { CharacterToAffect = "Ada", SendMessageFromAI = "Come in." }],
            });
            if (contentUpdate)
            {
                e.Prompts.Add(new OpenAIPrompt { Name = "Late", Prompt = "Added later." });
            }
        });
        List<AICharacter> manorPeople = [ada, Entity("Bo")];
        if (contentUpdate)
        {
            manorPeople.Add(Entity("Eve", configure: e => e.Description = "New in town."));
        }

        var manor = MakeStory(
            "Manor",
            manorPeople,
            initial: ["Ada"],
            locations: [Entity("Hall", AICharacterType.location), Entity("Guide", AICharacterType.location)],
            initialLocations: ["Hall"]);
        manor.StartWithFirstStory = true;
        manor.AllItems = [Entity("Knife", AICharacterType.item)];
        manor.MissionGoals = [new MissionGoal { Name = "Find the key" }, new MissionGoal { Name = "Talk to Bo" }];

        var cellar = MakeStory("Cellar", [Entity("Cy")], initial: ["Cy"]);
        cellar.MasterStory = "Manor";

        var harbour = MakeStory("Harbour", [Entity("Dee")], initial: ["Dee"]);

        var catalog = CoordinatorRig.Catalog(manor, cellar, harbour);
        catalog.CurrencyManager.Currencies = [new Currency { Name = "Coins" }, new Currency { Name = "Gems" }];
        return catalog;
    }
}
