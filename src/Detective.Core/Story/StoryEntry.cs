namespace Detective.Story;

/// <summary>One story file of the catalogue under validation: the story when it loaded, else what could be read of its names.</summary>
internal sealed class StoryEntry
{
    public StoryEntry(string file, StoryInfo story)
    {
        File = file;
        Story = story;
        Name = story.Name;
        MasterStory = story.MasterStory;
    }

    /// <summary>A file that did not load; <paramref name="name"/> and <paramref name="masterStory"/> are null when not even they could be read.</summary>
    public StoryEntry(string file, string? name, string? masterStory)
    {
        File = file;
        Name = name;
        MasterStory = masterStory;
    }

    /// <summary>The file as the catalogue lists it.</summary>
    public string File { get; }

    public StoryInfo? Story { get; }

    public string? Name { get; }

    public string? MasterStory { get; }

    /// <summary>Whether the story's place in the catalogue is known: its name and its master.</summary>
    public bool IsKnown => Name is not null && MasterStory is not null;
}
