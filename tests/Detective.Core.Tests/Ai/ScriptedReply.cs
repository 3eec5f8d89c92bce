using System.Text.Json;

namespace Detective.Tests.Ai;

/// <summary>
/// What <see cref="FakeCompletionServer"/> does with one request: after <see cref="Delay"/>, drop the
/// connection (<see cref="Abort"/>), or answer with the status, headers and body, dropping the
/// connection after <see cref="ResetAfterBytes"/> bytes of the body when that is set.
/// </summary>
public sealed record ScriptedReply(
    int Status,
    string Body,
    TimeSpan Delay = default,
    bool Abort = false,
    IReadOnlyDictionary<string, string>? Headers = null,
    int? ResetAfterBytes = null)
{
    public static ScriptedReply Chat(string answer) =>
        new(200, $$$"""{"id":"chatcmpl-1","object":"chat.completion","created":1700000000,"model":"gpt-3.5-turbo","choices":[{"index":0,"message":{"role":"assistant","content":{{{JsonSerializer.Serialize(answer)}}}},"finish_reason":"stop"}],"usage":{"prompt_tokens":9,"completion_tokens":3,"total_tokens":12}}""");

    public static ScriptedReply Text(string answer) =>
        new(200, $$$"""{"id":"cmpl-1","object":"text_completion","created":1700000000,"model":"text-davinci-003","choices":[{"text":{{{JsonSerializer.Serialize(answer)}}},"index":0,"logprobs":null,"finish_reason":"stop"}]}""");

    public static ScriptedReply Dropped() => new(200, "", Abort: true);
}
