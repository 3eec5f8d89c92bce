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
}
