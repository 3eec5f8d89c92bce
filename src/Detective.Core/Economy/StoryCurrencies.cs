using Detective.Story;

namespace Detective.Economy;

/// <summary>Which currencies a story spends: the ones its purchase offers ask for.</summary>
public static class StoryCurrencies
{
    /// <summary>The currency of the story's first purchase offer, in authored order; null when it offers nothing for sale.</summary>
    public static string? FirstUsed(StoryInfo story) =>
        AllSteps(story).FirstOrDefault(step => step.PurchaseItem && step.PurchaseCurrency.Length > 0)?.PurchaseCurrency
        ?? HireCurrencies(story).FirstOrDefault();

    // A hire paid in a currency is something to spend it on, as a purchase offer is.
    private static IEnumerable<string> HireCurrencies(StoryInfo story) =>
        StoryFamily.EntityLists(story)
            .SelectMany(list => list.Entities)
            .SelectMany(entity => (CharacterUIActionButtonInfo[])[entity.PrimaryButtonAction, entity.SecondaryButtonAction])
            .Where(button => button.Use && button.Currency.Length > 0)
            .Select(button => button.Currency);

    private static IEnumerable<ChatProgressionStep> AllSteps(StoryInfo story)
    {
        foreach (var (_, _, entities) in StoryFamily.EntityLists(story))
        {
            foreach (var prompt in entities.SelectMany(entity => entity.Prompts))
            {
                foreach (var steps in (List<ChatProgressionStep>[])[
                    prompt.ChatProgressionSteps, prompt.PlayerChatProgressionSteps, prompt.RevealedProgressionSteps, prompt.OpenedProgressionSteps,
                    prompt.ChangedToPromptProgressionSteps, prompt.ChangedOutOfPromptProgressionSteps, prompt.ChangedStateProgressionSteps])
                {
                    foreach (var step in steps)
                    {
                        yield return step;
                    }
                }
            }
        }

        foreach (var step in story.Story.SelectMany(s => s.ProgressionSteps).Concat(story.TimerEndProgressionSteps).Concat(story.TimerStoppedProgressionSteps))
        {
            yield return step;
        }
    }
}
