using Detective.Economy;

namespace Detective.Story;

/// <summary>The catalogue: every story, the currencies, and the story of the very first start.</summary>
public sealed class AllStoriesInfo
{
    public List<StoryInfo> Stories = [];

    public CurrencyManager CurrencyManager = new();
    public string CurrentStoryName = "";

    /// <summary>Seconds of game time the out-of-energy popup's rest lasts.</summary>
    public int RestSeconds = EnergyManager.DefaultRestSeconds;

    /// <summary>The first story with exactly that name, or null.</summary>
    public StoryInfo? FindStory(string name) => Stories.FirstOrDefault(s => s.Name == name);
}
