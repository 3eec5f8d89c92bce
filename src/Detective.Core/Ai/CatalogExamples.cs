using Detective.Story;

namespace Detective.Ai;

/// <summary>The example questions of every offline reply in a catalogue, and the answers of replies with examples, whose vectors are made once per load.</summary>
public static class CatalogExamples
{
    public static IEnumerable<string> Of(AllStoriesInfo catalog) => catalog.Stories.SelectMany(Of);

    public static IEnumerable<string> Of(StoryInfo story) =>
        from entity in story.AllCharacters.Concat(story.AllLocations).Concat(story.AllItems)
        from prompt in entity.Prompts
        from reply in prompt.OfflineReplies
        where reply.Examples.Any(e => e.Trim().Length > 0)
        from text in reply.Examples.Append(reply.Answer)
        where text.Trim().Length > 0
        select text;
}
