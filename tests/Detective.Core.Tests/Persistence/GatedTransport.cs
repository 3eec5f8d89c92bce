/*
 * Holds each asynchronous chat answer at a gate until Open is called, then returns the fixed
 * answer as chat completion JSON; the synchronous Post does not wait.
 */
using System.Text.Json;
using Detective.Ai;

namespace Detective.Tests.Persistence;

/// <summary>A slow service: every chat answer waits until the test opens the gate.</summary>
public sealed class GatedTransport(string answer) : ICompletionTransport
{
    /// <summary>
    /// Waiting code resumes asynchronously, so it does not run inside the test's call to Open.
    /// </summary>
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Open() => _gate.TrySetResult();

    public async Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        await _gate.Task.WaitAsync(cancellationToken);
        return Post(request);
    }

    public string Post(CompletionRequest request) =>
        JsonSerializer.Serialize(new { choices = new[] { new { index = 0, message = new { role = "assistant", content = answer } } } });
}
