namespace Detective.Story;

/// <summary>An in-game currency. Its amount is the one value of the catalogue that changes at run time.</summary>
public sealed class Currency
{
    public string Sprite = "";
    public string Name = "";
    public int Amount;
}
