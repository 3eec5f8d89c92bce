namespace Detective.Story;

/// <summary>The player's name, level and bar values in a story.</summary>
public sealed class PlayerInfo
{
    public string Name = "";
    public int Level;

    /// <summary>A percentage; the bar fills to value / 100, limited to 0..1, the value itself is not limited.</summary>
    public int PrimaryValue;
    public int SecondaryValue;
    public string PrimaryValueName = "";
    public string SecondaryValueName = "";

    public PlayerInfo()
    {
    }

    public PlayerInfo(PlayerInfo other)
    {
        Name = other.Name;
        Level = other.Level;
        PrimaryValue = other.PrimaryValue;
        SecondaryValue = other.SecondaryValue;
        PrimaryValueName = other.PrimaryValueName;
        SecondaryValueName = other.SecondaryValueName;
    }
}
