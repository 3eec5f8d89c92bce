namespace Detective.Story;

/// <summary>What the HUD's avatar block shows.</summary>
public sealed class AvatarFeatureInfo
{
    public bool UseAvatar;
    public bool UsePrimaryBar;
    public bool UseSecondaryBar;
    public bool UseLevel;
    public string AvatarImage = "";
    public string PrimaryBarImage = "";
    public string SecondaryBarImage = "";

    public AvatarFeatureInfo()
    {
    }

    public AvatarFeatureInfo(AvatarFeatureInfo other)
    {
        UseAvatar = other.UseAvatar;
        UsePrimaryBar = other.UsePrimaryBar;
        UseSecondaryBar = other.UseSecondaryBar;
        UseLevel = other.UseLevel;
        AvatarImage = other.AvatarImage;
        PrimaryBarImage = other.PrimaryBarImage;
        SecondaryBarImage = other.SecondaryBarImage;
    }

    /// <summary>Gives the player a new picture and shows it in the HUD at once.</summary>
    public void SetNewImage(string s)
    {
        AvatarImage = s;
        Flow.GameManager.Instance?.UiGameHud.RefreshAvatar();
    }
}
