namespace Detective.Flow;

/// <summary>The narration of a story's sequences, as the coordinator and the popup hook drive it.</summary>
public interface INarrator
{
    /// <summary>Name of a step queued to be told when a popup closes; empty when none.</summary>
    string NextStory { get; set; }

    /// <summary>Shown instead of the next step's description, once.</summary>
    string ReplaceNextStoryWithText { get; set; }

    bool IsPlayingStory { get; set; }

    int CurrentStoryStep { get; set; }

    /// <summary>Loads the current story's steps; plays the first sequence when asked and the story starts with it, else shows the HUD.</summary>
    void LoadStory(bool loadIntoStory);

    /// <summary>Starts a sequence at the step named <paramref name="n"/>.</summary>
    void TellStoryStep(string n);

    /// <summary>The index of the card on screen in a sequence (not a replay); -1 when none.</summary>
    int ShowingStep => -1;

    /// <summary>The text of the card on screen, as the player reads it.</summary>
    string ShowingText => "";

    /// <summary>Shows again the card a quit interrupted, without running its steps; Next goes on with the sequence. False when the step no longer fits.</summary>
    bool ResumeCard(int step, string name, string text) => false;
}
