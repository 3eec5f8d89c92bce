using System.Text.Json;

namespace Detective.Tests.Ai;

/// <summary>
/// What <see cref="FakeCompletionServer"/> does with one request: after <see cref="Delay"/>, drop the
/// connection (<see cref="Abort"/>), or answer with the status, headers and body, dropping the
/// connection after <see cref="ResetAfterBytes"/> bytes of the body when that is set. A streamed reply
/// sends <see cref="Events"/> one by one, flushed, <see cref="EventGap"/> apart, and drops the connection
/// after them when <see cref="CutAfterEvents"/> is set.
/// </summary>
public sealed record ScriptedReply(
    int Status,
    string Body,
    TimeSpan Delay = default,
    bool Abort = false,
    IReadOnlyDictionary<string, string>? Headers = null,
    int? ResetAfterBytes = null,
    IReadOnlyList<string>? Events = null,
    TimeSpan EventGap = default,
    bool CutAfterEvents = false)
{
    /// <summary>A server-sent event of a chat chunk carrying <paramref name="piece"/>.</summary>
    public static string Chunk(string piece, string? finishReason = null) =>
        "data: " + JsonSerializer.Serialize(new
        {
            id = "chatcmpl-s",
            @object = "chat.completion.chunk",
            created = 1700000000,
            model = "local-model",
            choices = new[] { new { index = 0, delta = new { content = piece }, finish_reason = finishReason } },
        }) + "\n\n";

    /// <summary>A streamed chat reply: the pieces as chunks, a keep-alive comment between each, then "[DONE]".</summary>
    public static ScriptedReply Streamed(params string[] pieces) =>
        new(200, "", Events: [.. pieces.SelectMany(p => (string[])[Chunk(p), ": keep-alive\n\n"]), "data: [DONE]\n\n"]);

    public static ScriptedReply Chat(string answer) =>
        new(200, $$$"""{"id":"chatcmpl-1","object":"chat.completion","created":1700000000,"model":"gpt-3.5-turbo","choices":[{"index":0,"message":{"role":"assistant","content":{{{JsonSerializer.Serialize(answer)}}}},"finish_reason":"stop"}],"usage":{"prompt_tokens":9,"completion_tokens":3,"total_tokens":12}}""");

    public static ScriptedReply Text(string answer) =>
        new(200, $$$"""{"id":"cmpl-1","object":"text_completion","created":1700000000,"model":"text-davinci-003","choices":[{"text":{{{JsonSerializer.Serialize(answer)}}},"index":0,"logprobs":null,"finish_reason":"stop"}]}""");

    public static ScriptedReply Dropped() => new(200, "", Abort: true);
}
