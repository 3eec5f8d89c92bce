namespace Detective.Flow;

/// <summary>The saved game as the coordinator uses it: restore, save, save points and first visits.</summary>
public interface IPersistenceService
{
    /// <summary>Restores the saved game at start; false when nothing is saved.</summary>
    bool LoadFromScratch();

    /// <summary>Restores the saved state of master story <paramref name="storyName"/> after a switch to it; false when it has none.</summary>
    bool LoadAll(string storyName);

    /// <summary>Saves the present state; with <paramref name="isSavePoint"/> it also sets the save point, after which saves write nothing.</summary>
    void Save(bool isSavePoint);

    /// <summary>Clears the save point and saves the present state at once.</summary>
    void RemoveSavePoint();

    /// <summary>Whether the player has been in the story before.</summary>
    bool HasOpenedStory(string storyName);

    /// <summary>At start, after the restore: shows again the narration card that was on screen when the game was saved.</summary>
    void ResumeNarration()
    {
    }

    /// <summary>The save after every answered message; a standing save point still freezes the store.</summary>
    void SaveAfterMessage() => Save(false);

    /// <summary>Saves one entity's record under master story <paramref name="masterStory"/>, unless a save point freezes that story.</summary>
    void SaveRecord(Story.AICharacter entity, string masterStory)
    {
    }
}
