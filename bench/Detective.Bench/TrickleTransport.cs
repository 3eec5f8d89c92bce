using Detective.Ai;

namespace Detective.Bench;

/// <summary>A streaming service held in the benchmark's hand: each request waits, and its pieces come when the benchmark sends them.</summary>
public sealed class TrickleTransport : ICompletionTransport
{
    private TaskCompletionSource<string>? _reply;

    /// <summary>The waiting request's way to hand over a piece of its answer, once a request has come.</summary>
    public Action<string>? OnText { get; private set; }

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        OnText = request.OnText;
        _reply = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _reply.Task;
    }

    public string Post(CompletionRequest request) => throw new NotSupportedException("only chat requests are streamed here");

    /// <summary>Ends the waiting request with the whole answer's reply body.</summary>
    public void Finish(string replyBody) => _reply?.TrySetResult(replyBody);
}
