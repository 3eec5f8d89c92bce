namespace Detective.Story;

public enum StoryStepType
{
    /// <summary>Shown to the player.</summary>
    Story = 0,

    /// <summary>Ends a sequence; not shown.</summary>
    Break = 1,
}
