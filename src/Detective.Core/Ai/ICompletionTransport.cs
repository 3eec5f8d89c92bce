namespace Detective.Ai;

/// <summary>
/// Carries a request to the completion service and gives back the reply body as text. A failure to
/// connect, send or read throws; so does a status other than 2xx (<see cref="CompletionStatusException"/>).
/// </summary>
public interface ICompletionTransport
{
    Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default);

    /// <summary>The blocking form, for the prompt-style send that holds the game thread.</summary>
    string Post(CompletionRequest request);
}
