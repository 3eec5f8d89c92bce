/*
 * Checks what the client makes of reply bodies that differ in shape, and of an answer over the
 * length cap. Each test queues a reply on the fake server, sends one question through an AiRig
 * client, then compares the answer with what the server or the log recorded. One server serves the
 * whole class, while xUnit builds a new instance for each case, so the constructor's Reset keeps
 * requests and replies of one case out of the next.
 */
using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

/// <summary>Replies as the common local servers send them, and answers longer than the game keeps.</summary>
public sealed class LocalServerTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public LocalServerTests(FakeCompletionServer server)
    {
        _server = server;
        _server.Reset();
    }

    /// <summary>A reply body, and the answer it gives, or null for a reply without one.</summary>
    public static TheoryData<string, string, string?> Replies => new()
    {
        { "no usage", """{"id":"1","object":"chat.completion","created":1,"model":"llama3","choices":[{"index":0,"message":{"role":"assistant","content":"Yes."},"finish_reason":"stop"}]}""", "Yes." },
        { "extra members", """{"id":"1","system_fingerprint":"b1","timings":{"predicted_ms":12.5},"choices":[{"index":0,"logprobs":null,"message":{"role":"assistant","content":"Yes.","tool_calls":[]},"finish_reason":"stop"}],"x_groq":{"id":"q"}}""", "Yes." },
        { "finish_reason length", """{"choices":[{"index":0,"message":{"role":"assistant","content":"I was about to"},"finish_reason":"length"}]}""", "I was about to" },
        { "another model than asked", """{"model":"qwen2.5:7b-instruct","choices":[{"message":{"role":"assistant","content":"Yes."}}]}""", "Yes." },
        { "stop ignored", """{"choices":[{"message":{"role":"assistant","content":"Yes.\nQ: And then?\nA: No."},"finish_reason":"stop"}]}""", "Yes.\nQ: And then?\nA: No." },
        { "an error object with status 200", """{"error":{"message":"model 'gpt-3.5-turbo' not found, try pulling it first","type":"api_error"}}""", null },
        { "an error string with status 200", """{"error":"context length exceeded"}""", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_local_servers_reply_is_read_for_its_answer_alone(string kind, string body, string? expected)
    {
        using var rig = new AiRig(_server.ChatUrl, apiKey: null, chatModel: "llama3");
        _server.Enqueue(new ScriptedReply(200, body));
        // Served only once the queued reply is used up, so this text as the answer proves that the
        // client asked a second time.
        _server.DefaultReply = ScriptedReply.Chat("After the error.");
        var client = rig.Client();

        var outcome = rig.Run(client.ExchangeAsync("Well?", null, 1));

        Assert.True(outcome.Answered, kind);
        Assert.Equal(expected ?? "After the error.", outcome.Answer);
        // An error body counts as a failed attempt despite its status 200, so it costs a second
        // request; a usable reply costs one.
        Assert.Equal(expected is null ? 2 : 1, _server.Requests.Count);
        // Without an API key the header must be absent, not sent empty.
        Assert.All(_server.Requests, r => Assert.Null(r.Header("Authorization")));
    }

    [Fact]
    public void A_long_answer_is_cut_to_the_cap_with_a_note_and_a_key_across_the_cut_is_masked_whole()
    {
        using var rig = new AiRig(_server.ChatUrl, maxAnswer: 100);
        _server.Enqueue(ScriptedReply.Chat(new string('a', 90) + AiRig.Key + new string('b', 5000)));
        var client = rig.Client();

        var answer = rig.Ask(client, "Talk.");

        // 90 + 3 + 7 = 100: the key is masked before the cut, and the mask counts towards the cap.
        // Cutting first would leave the key's opening characters, which no longer match the whole
        // key and would stay readable.
        Assert.Equal(new string('a', 90) + "***" + new string('b', 7), answer);
        // Memory keeps the masked and cut text, not the raw reply.
        Assert.Equal(answer, Assert.Single(client.Memory).Assistant);
        Assert.Contains(rig.LogLines(LogLevel.Warning), l => l.Contains("cut to 100", StringComparison.Ordinal));
    }
}
