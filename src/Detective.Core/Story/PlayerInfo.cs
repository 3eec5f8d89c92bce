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

    /// <summary>Adds <paramref name="i"/> (may be negative) to the primary value and has the HUD redraw its bar.</summary>
    public void IncrementPrimaryValue(int i)
    {
        PrimaryValue += i;
        Flow.GameManager.Instance?.UiGameHud.RefreshAvatar();
    }

    public void IncrementSecondaryValue(int i)
    {
        SecondaryValue += i;
        Flow.GameManager.Instance?.UiGameHud.RefreshAvatar();
    }
}
