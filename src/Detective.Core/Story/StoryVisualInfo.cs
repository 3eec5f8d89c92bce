namespace Detective.Story;

/// <summary>HUD button labels and catalogue texts of a story.</summary>
public sealed class StoryVisualInfo
{
    public string InventorySprite = "";
    public string MessagesSprite = "";
    public string MapSprite = "";
    public string StoryCatalogTittle = "";
    public string InventoryText = "";
    public string MessagesText = "";
    public string LocationText = "";
    public string ObjectivesButtonText = "";
    public bool UseCatalogButton;

    /// <summary>The caption of the notebook button.</summary>
    public string NotebookText = "Notebook";

    /// <summary>The mark of a solved case on the Cases screen, worded by the story that shows the screen.</summary>
    public string SolvedText = "Solved";

    /// <summary>The line under a suspect's evidence bar that says what raises it and what its marks allow.</summary>
    public string EvidenceHint = DefaultEvidenceHint;

    // Short enough for two lines beside the Trial and Release buttons.
    public const string DefaultEvidenceHint = "Clues shown and lies caught build the case: 30% to arrest, 50% for a trial.";
}
