using Detective.Story;

namespace Detective.Ai;

/// <summary>The example questions of every offline reply in a catalogue, and the answers and fallbacks of prompts with examples, whose vectors are made once per load.</summary>
public static class CatalogExamples
{
    public static IEnumerable<string> Of(AllStoriesInfo catalog) => catalog.Stories.SelectMany(Of);

    public static IEnumerable<string> Of(StoryInfo story) =>
        from entity in story.AllCharacters.Concat(story.AllLocations).Concat(story.AllItems)
        from prompt in entity.Prompts
        where prompt.OfflineReplies.Any(r => r.Examples.Any(e => e.Trim().Length > 0))
        from text in prompt.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer)).Append(prompt.OfflineFallback)
        where text.Trim().Length > 0
        select text;
}
