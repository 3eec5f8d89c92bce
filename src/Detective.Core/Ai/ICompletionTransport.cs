namespace Detective.Ai;

/// <summary>
/// Carries a request to the completion service and gives back the reply body as text, whatever its
/// HTTP status. A failure to connect, send or read throws.
/// </summary>
public interface ICompletionTransport
{
    Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default);

    /// <summary>The blocking form, for the prompt-style send that holds the game thread.</summary>
    string Post(CompletionRequest request);
}
