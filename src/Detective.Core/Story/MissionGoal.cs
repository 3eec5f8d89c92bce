namespace Detective.Story;

/// <summary>A mission that progression steps can open and close.</summary>
public sealed class MissionGoal
{
    public string Name = "";
    public string ShortDescription = "";
    public string Description = "";
    public string Sprite = "";

    /// <summary>Texts that unstick a player, shown on the objectives screen one at a time after quiet messages.</summary>
    public List<string> Hints = [];

    /// <summary>Messages without any progression step firing before the next hint shows.</summary>
    public int HintAfterMessages = DefaultHintAfterMessages;

    public const int DefaultHintAfterMessages = 8;
}
