namespace Detective.Flow;

/// <summary>A saved game that holds nothing: every start is a first start. Records save requests for inspection.</summary>
public sealed class UnsavedGame : IPersistenceService
{
    public int Saves { get; private set; }

    public bool SavePointStands { get; private set; }

    public bool LoadFromScratch() => false;

    public bool LoadAll(string storyName) => false;

    public void Save(bool isSavePoint)
    {
        if (SavePointStands)
        {
            return;
        }

        SavePointStands = isSavePoint;
        Saves++;
    }

    public void RemoveSavePoint()
    {
        SavePointStands = false;
        Saves++;
    }

    public bool HasOpenedStory(string storyName) => false;
}
