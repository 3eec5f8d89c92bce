using Detective.Economy;

namespace Detective.Story;

/// <summary>The JSON form of catalog.json: the catalogue with story file paths in place of the stories.</summary>
internal sealed class CatalogFile
{
    /// <summary>Story files relative to the content folder, in catalogue order.</summary>
    public List<string> Stories = [];

    public CurrencyManager CurrencyManager = new();
    public string CurrentStoryName = "";

    /// <summary>Seconds of game time the out-of-energy popup's rest lasts.</summary>
    public int RestSeconds = EnergyManager.DefaultRestSeconds;
}
