namespace Detective.Story;

/// <summary>One story of the catalogue, master or inner, as its author wrote it. Never changed at run time.</summary>
public sealed class StoryInfo
{
    public string Name = "";
    public string ShortDescription = "";
    public string Description = "";
    public string Image = "";
    public string MapImage = "";
    public bool UseClouds;

    /// <summary>Empty for a master story; otherwise the name of the story this one belongs to.</summary>
    public string MasterStory = "";
    public StoryVisualInfo StoryVisualInfo = new();
    public bool ComingSoon;
    public List<MissionGoal> MissionGoals = [];
    public PlayerInfo PlayerInfo = new();
    public List<AICharacter> AllCharacters = [];
    public List<string> InitialAvailableCharacters = [];
    public List<AICharacter> AllLocations = [];
    public List<string> InitialAvailableLocations = [];
    public List<StoryStep> Story = [];
    public bool StartWithFirstStory;
    public List<AICharacter> AllItems = [];
    public List<string> InitialAvailableItems = [];
    public bool IncludeInCatalog;
    public string Music = "";
    public bool LoopMusic;
    public StoryAdditionalFeatures AdditionalFeatures = new();

    /// <summary>Steps run when the countdown ends.</summary>
    public List<ChatProgressionStep> TimerEndProgressionSteps = [];

    /// <summary>Steps run when the countdown is stopped.</summary>
    public List<ChatProgressionStep> TimerStoppedProgressionSteps = [];

    /// <summary>The plane emergency of this story, if it has one.</summary>
    public PlaneScenarioInfo? PlaneScenario;

    /// <summary>The model is told, after the prompt, which items the player holds and the entity's evidence.</summary>
    public bool TellModelEvidence;

    /// <summary>The catalogue this story was loaded into; master lookups scan it.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public AllStoriesInfo? Catalog { get; set; }

    public bool IsMaster => MasterStory.Length == 0;

    /// <summary>The first mission goal of this story's list with that name, or null.</summary>
    public MissionGoal? GetMission(string n) => MissionGoals.FirstOrDefault(m => m.Name == n);

    /// <summary>The master story at the top of this story's chain; a master naming no story is its own.</summary>
    public StoryInfo GetMasterStory()
    {
        var story = this;
        var seen = new HashSet<StoryInfo>(ReferenceEqualityComparer.Instance);
        while (story.MasterStory.Length > 0 && seen.Add(story))
        {
            var master = Catalog?.FindStory(story.MasterStory);
            if (master is null)
            {
                return story;
            }

            story = master;
        }

        return story;
    }
}
