using System.Text.Json;
using Detective.Ai;

namespace Detective.Tests.Reliability;

/// <summary>Passes requests on to another transport and keeps, per chat request, how much remembered text it carried.</summary>
internal sealed class RecordingTransport(ICompletionTransport inner) : ICompletionTransport
{
    /// <summary>Per chat request: the characters of the remembered messages (all but the framing first and the message last) and the body's length.</summary>
    public List<(int MemoryCharacters, int MemoryMessages, int BodyLength)> ChatRequests { get; } = [];

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        Note(request);
        return inner.PostAsync(request, cancellationToken);
    }

    public string Post(CompletionRequest request)
    {
        Note(request);
        return inner.Post(request);
    }

    private void Note(CompletionRequest request)
    {
        if (!request.IsChat)
        {
            return;
        }

        using var body = JsonDocument.Parse(request.Body);
        var messages = body.RootElement.GetProperty("messages").EnumerateArray().Select(m => m.GetProperty("content").GetString()!).ToList();
        var remembered = messages.Skip(1).SkipLast(1).ToList();
        ChatRequests.Add((remembered.Sum(m => m.Length), remembered.Count, request.Body.Length));
    }
}
