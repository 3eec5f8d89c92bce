using System.Text.Json;
using Detective.Ai;

namespace Detective.Tests.Engine;

/// <summary>An in-process service: records each request and answers with a chat reply built by a function of the message.</summary>
public sealed class ScriptedTransport(Func<string, string> answer) : ICompletionTransport
{
    public List<CompletionRequest> Requests { get; } = [];

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default) => Task.FromResult(Post(request));

    public string Post(CompletionRequest request)
    {
        Requests.Add(request);
        var content = answer(request.Message);
        return request.IsChat
            ? JsonSerializer.Serialize(new { choices = new[] { new { index = 0, message = new { role = "assistant", content } } } })
            : JsonSerializer.Serialize(new { choices = new[] { new { index = 0, text = content } } });
    }
}
