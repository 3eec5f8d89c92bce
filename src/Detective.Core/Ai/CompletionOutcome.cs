namespace Detective.Ai;

/// <summary>How a chat exchange ended: the text to show, and whether it is the entity's answer at all.</summary>
public sealed record CompletionOutcome(string Answer, ServiceState State)
{
    /// <summary>No attempt got an answer; <see cref="Answer"/> is the apology.</summary>
    public static CompletionOutcome Unanswered { get; } = new(OpenAI.ErrorAnswer, ServiceState.NotAnswering);

    /// <summary>The service refused the key; <see cref="Answer"/> is the apology.</summary>
    public static CompletionOutcome KeyRefused { get; } = new(OpenAI.ErrorAnswer, ServiceState.KeyRefused);

    /// <summary>True when <see cref="Answer"/> came from the service (or the offline lines).</summary>
    public bool Answered => State == ServiceState.Answering;
}
