namespace Detective.Story;

/// <summary>A mission that progression steps can open and close.</summary>
public sealed class MissionGoal
{
    public string Name = "";
    public string ShortDescription = "";
    public string Description = "";
    public string Sprite = "";
}
