using Detective.Flow;

namespace Detective.Tests.Screens;

/// <summary>A saved game that knows which stories the player has been in, and counts saves.</summary>
public sealed class ListsSavedGame(params string[] opened) : IPersistenceService
{
    public int Saves { get; private set; }

    public bool LoadFromScratch() => false;

    public bool LoadAll(string storyName) => false;

    public void Save(bool isSavePoint) => Saves++;

    public void RemoveSavePoint()
    {
    }

    public bool HasOpenedStory(string storyName) => opened.Contains(storyName);
}
