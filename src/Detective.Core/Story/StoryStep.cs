namespace Detective.Story;

/// <summary>One narrated step of a story; a sequence runs from a start step to the next break.</summary>
public sealed class StoryStep
{
    public string Name = "";
    public StoryStepType Type;
    public string Tittle = "";

    /// <summary>Body text; may hold colour tags.</summary>
    public string Description = "";
    public List<ChatProgressionStep> ProgressionSteps = [];

    /// <summary>A video clip folder; when set it plays instead of the texts fading in.</summary>
    public string VideoClip = "";
    public string AudioClip = "";

    /// <summary>A picture shown above the texts; when empty the story's own picture is shown.</summary>
    public string Image = "";

    public StoryStep()
    {
    }

    /// <summary>A copy whose progression steps are fresh, not-executed copies.</summary>
    public StoryStep(StoryStep other)
    {
        Name = other.Name;
        Type = other.Type;
        Tittle = other.Tittle;
        VideoClip = other.VideoClip;
        AudioClip = other.AudioClip;
        Image = other.Image;
        Description = other.Description;
        ProgressionSteps = [.. other.ProgressionSteps.Select(s => new ChatProgressionStep(s))];
    }
}
