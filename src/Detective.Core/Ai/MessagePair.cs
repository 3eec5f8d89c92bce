namespace Detective.Ai;

/// <summary>One remembered exchange; any text may be empty. Never changed once made.</summary>
public sealed class MessagePair
{
    public MessagePair()
    {
    }

    public MessagePair(string user, string assistant, string system = "")
    {
        User = user;
        Assistant = assistant;
        System = system;
    }

    public string User { get; init; } = "";

    public string Assistant { get; init; } = "";

    public string System { get; init; } = "";
}
