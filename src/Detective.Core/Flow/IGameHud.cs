using Detective.Story;

namespace Detective.Flow;

/// <summary>The HUD as the coordinator drives it.</summary>
public interface IGameHud
{
    /// <summary>Shows or hides the HUD.</summary>
    void Toggle(bool show);

    /// <summary>Relabels the HUD's buttons from the current story.</summary>
    void UpdateStory();

    /// <summary>Switches the pulse of the bottom button of entities of <paramref name="kind"/>.</summary>
    void SetTargetPulse(AICharacterType kind, bool on);

    /// <summary>Opens the map screen, as if its button were pressed.</summary>
    void OpenMap();

    /// <summary>Redraws the avatar block from the coordinator's player and avatar records.</summary>
    void RefreshAvatar();
}
