using Detective.Ai;

namespace Detective.Bench;

/// <summary>A completion transport that answers at once in-process with the same reply body: the message road without the network.</summary>
public sealed class InstantTransport(string replyBody) : ICompletionTransport
{
    private readonly Task<string> _reply = Task.FromResult(replyBody);

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default) => _reply;

    public string Post(CompletionRequest request) => replyBody;
}
