using Detective.Persistence;
using Detective.Plane;
using Detective.Story;

namespace Detective.Flow;

/// <summary>
/// Which cases of the catalogue are closed, read from what the game already keeps: a case is solved once someone
/// of its people stands convicted, or once its flight has landed. Nothing extra is authored or saved for it.
/// </summary>
public static class CaseProgress
{
    /// <summary>Whether the master story <paramref name="master"/> (with its inner stories) is solved.</summary>
    public static bool IsSolved(GameManager game, StoryInfo master)
    {
        var store = game.Scene.Services.Store;
        var family = game.AllStoriesInfo.Stories.Where(s => ReferenceEquals(s.GetMasterStory(), master)).ToList();
        if (family.Exists(s => s.PlaneScenario is not null) && store.GetInt(PlaneController.FinishedKey) == 1)
        {
            return true;
        }

        // The story being played may be ahead of its save; its registry says how it stands now.
        if (game.CurrentStory is { } current && ReferenceEquals(current.GetMasterStory(), master)
            && game.ChatManager.AllCharactersDictionary.Values.Any(c => c.CharacterState == AICharacterState.convicted))
        {
            return true;
        }

        return family.Exists(story => story.AllCharacters.Exists(c =>
            store.GetInt(new EntityRecordKeys(SaveKeys.Entity(master.Name, c.Key)).CharacterState) == (int)AICharacterState.convicted));
    }

    /// <summary>The names of the catalogue's cases that are solved, in catalogue order.</summary>
    public static List<string> SolvedCases(GameManager game) =>
        [.. game.AllStoriesInfo.Stories.Where(s => s.IsMaster && s.IncludeInCatalog && IsSolved(game, s)).Select(s => s.Name)];

    /// <summary>
    /// Gives every entity of the current story that has prompts for solved cases the prompt that fits the cases
    /// solved so far: the one naming exactly those, else the one naming most of them and nothing more.
    /// With no case solved, the entity keeps the prompt it has.
    /// </summary>
    public static void Apply(GameManager game)
    {
        var entities = game.ChatManager.AllCharactersDictionary.Values.Where(c => c.Prompts.Exists(p => p.WhenSolved is not null)).ToList();
        if (entities.Count == 0)
        {
            return;
        }

        var solved = SolvedCases(game).ToHashSet(StringComparer.Ordinal);
        if (solved.Count == 0)
        {
            return;
        }

        foreach (var entity in entities)
        {
            var fitting = entity.Prompts
                .Where(p => p.WhenSolved is { Count: > 0 } names && names.All(solved.Contains))
                .OrderByDescending(p => p.WhenSolved!.Distinct(StringComparer.Ordinal).Count())
                .FirstOrDefault();
            if (fitting is not null && entity.CurrentPrompt != fitting.Name)
            {
                game.Scene.Services.Log.Log($"{entity.Name} takes prompt \"{fitting.Name}\" for the cases solved: {string.Join(", ", solved)}.");
                entity.ChangeToPrompt(fitting.Name);
            }
        }
    }
}
