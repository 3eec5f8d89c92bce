using Detective.Flow;

namespace Detective.Tests.Screens;

/// <summary>A saved game whose opened stories and saved states the test decides; records what the screens asked of it.</summary>
public sealed class HudSaves : IPersistenceService
{
    public HashSet<string> Opened { get; } = [];

    /// <summary>Master stories for which LoadAll reports a restored state.</summary>
    public HashSet<string> Saved { get; } = [];

    public int Saves { get; private set; }

    public bool LoadFromScratch() => false;

    public bool LoadAll(string storyName) => Saved.Contains(storyName);

    public void Save(bool isSavePoint) => Saves++;

    public void RemoveSavePoint()
    {
    }

    public bool HasOpenedStory(string storyName) => Opened.Contains(storyName);
}
