using Detective.Ui;

namespace Detective.Flow;

/// <summary>Wipes the saved game and starts the catalogue's default story afresh; bound to the settings screen's control.</summary>
public sealed class ClearGameState : Component
{
    /// <summary>
    /// Sets the default story, hides the HUD, deletes every saved key, then sets the default story again so
    /// that its introduction plays over an empty store. Energy, currencies and a running countdown keep
    /// their values in memory.
    /// </summary>
    public void Clear()
    {
        var coordinator = GameManager.Instance ?? throw new InvalidOperationException("Clearing the saved game needs the game coordinator.");
        var first = coordinator.AllStoriesInfo.CurrentStoryName;
        coordinator.SetStory(first, true);
        coordinator.UiGameHud.Toggle(false);
        Scene.Services.Store.DeleteAll();
        coordinator.Notebook.Clear();
        coordinator.MissionHints.Clear();
        coordinator.SetStory(first, true);
        Scene.Services.Log.Log("The saved game was cleared.");
    }
}
