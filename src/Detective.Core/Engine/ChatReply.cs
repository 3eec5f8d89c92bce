using Detective.Ai;

namespace Detective.Engine;

/// <summary>What a player message brought back: the text to show, and whether it is the entity's answer.</summary>
public sealed record ChatReply(string Text, ServiceState State)
{
    /// <summary>False when the exchange got no answer: the text is the apology, shown but never kept.</summary>
    public bool Answered => State == ServiceState.Answering;
}
