/*
 * Checks SendMessageNew, the blocking send that builds one text prompt, posts it to the
 * completions endpoint and returns the answer without adding to memory. The tests call it
 * directly, with no frames ticked, and then inspect what the fake server recorded and what the rig
 * logged. They also cover its failure paths: up to three attempts for ordinary failures, and a
 * single switch to a chat request when the model or endpoint is refused.
 */
using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

public sealed class BlockingSendTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public BlockingSendTests(FakeCompletionServer server)
    {
        _server = server;
        // The server is shared by the tests of this class, so recorded requests and queued replies
        // are dropped before each one.
        _server.Reset();
    }

    [Fact]
    public void It_posts_the_prompt_the_system_texts_a_blank_line_the_memory_and_the_message_to_the_completions_endpoint_and_remembers_nothing()
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl);
        _server.Enqueue(ScriptedReply.Text(" 40 coins, 2 energy"));
        var client = rig.Client("Name your price.\n", new MessagePair("Hi", "Hello."), new MessagePair("Busy?", "Very.", "Stay in character."));

        // The newlines around the message are kept as they are in the prompt, and one more is
        // added after it.
        var answer = client.SendMessageNew("\n\nA locksmith\n\n");

        Assert.Equal(" 40 coins, 2 energy", answer);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("/v1/completions", request.Path);
        Assert.Equal("Bearer " + AiRig.Key, request.Header("Authorization"));
        // The prompt text is followed by a newline and the entry's system text, then a newline and
        // a blank line, then a Q and an A line per entry. The three newlines after "Very." are the
        // end of that line plus the two that open the message.
        const string prompt = "Name your price.\n\nStay in character.\n\nQ: Hi\nA: Hello.\nQ: Busy?\nA: Very.\n\n\nA locksmith\n\n\n";
        // Comparing bytes fixes the member order and the escaping as well as the values.
        Assert.Equal(
            """{"prompt":"Name your price.\n\nStay in character.\n\nQ: Hi\nA: Hello.\nQ: Busy?\nA: Very.\n\n\nA locksmith\n\n\n","model":"text-davinci-003","temperature":0,"max_tokens":300,"top_p":1,"frequency_penalty":0,"presence_penalty":0,"stop":["\n"]}"""u8.ToArray(),
            request.Body);
        Assert.Equal("Sending " + prompt, rig.LogLines().First());
        // The two entries are those the client was created with.
        Assert.Equal(2, client.Memory.Count);
    }

    [Fact]
    public void It_gives_up_with_empty_text_after_three_attempts_without_an_answer()
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl);
        // Three different failures each use up one attempt: a dropped connection, an error status,
        // and a reply that has an answer but exceeds MaxReplyBytes because its padding alone is
        // that long.
        _server.Enqueue(
            ScriptedReply.Dropped(),
            new ScriptedReply(503, """{"error":{"message":"Overloaded"}}"""),
            new ScriptedReply(200, """{"choices":[{"text":"x"}],"pad":""" + '"' + new string('x', HttpCompletionTransport.MaxReplyBytes) + "\"}"));
        var client = rig.Client();

        Assert.Equal("", client.SendMessageNew("How much?"));

        Assert.Equal(3, _server.Requests.Count);
        Assert.Equal(3, rig.LogLines(LogLevel.Warning).Count());
        Assert.Empty(client.Memory);
    }

    /// <summary>
    /// A 404 counts as a refusal by its status, while the 400 here carries the code
    /// model_not_found. The test below shows that a 400 about something else does not cause the
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(404, """{"error":{"message":"Not found","type":"invalid_request_error"}}""")]
    [InlineData(400, """{"error":{"message":"The model `davinci-002` does not exist","type":"invalid_request_error","code":"model_not_found"}}""")]
    public void A_refused_model_or_endpoint_is_asked_once_more_as_one_chat_request_with_the_chat_model(int status, string refusal)
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl, chatModel: "gpt-4o-mini", completionsModel: "davinci-002");
        _server.Enqueue(new ScriptedReply(status, refusal), ScriptedReply.Chat("Forty coins."));
        var client = rig.Client("You are Ada.", new MessagePair("first question", "first answer"));

        // The refusal is not retried on the completions endpoint: the second request already goes
        // to chat, and its answer is returned.
        Assert.Equal("Forty coins.", client.SendMessageNew("\n\nA locksmith\n\n"));

        var requests = _server.Requests;
        Assert.Equal(["/v1/completions", "/v1/chat/completions"], requests.Select(r => r.Path));
        Assert.StartsWith(
            """{"prompt":"You are Ada.\n\nQ: first question\nA: first answer\n\n\nA locksmith\n\n\n","model":"davinci-002",""",
            requests[0].BodyText);
        Assert.StartsWith("""{"model":"gpt-4o-mini",""", requests[1].BodyText);
        // The chat form sends memory as separate messages and trims the newlines round the new
        // one, which the prompt form keeps.
        Assert.Equal(
            [("system", "You are Ada."), ("user", "first question"), ("assistant", "first answer"), ("user", "A locksmith")],
            requests[1].Messages());
        Assert.Contains(rig.LogLines(), l => l.Contains("a prompt-style request to", StringComparison.Ordinal) && l.Contains("davinci-002", StringComparison.Ordinal));
        Assert.Contains(rig.LogLines(LogLevel.Warning), l => l.Contains("asking it as one chat request with gpt-4o-mini", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_request_that_names_no_model_is_an_ordinary_failed_attempt_and_a_story_that_names_a_model_keeps_it()
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl, completionsModel: "davinci-002");
        // As the default reply this answers every attempt, so a switch to chat would show up as a
        // different path below.
        _server.DefaultReply = new ScriptedReply(400, """{"error":{"message":"max_tokens is too large","type":"invalid_request_error"}}""");
        var client = new OpenAI(new OpenAI { Prompt = "You are Ada.", Model = "authored-model" }, rig.Context);

        Assert.Equal("", client.SendMessageNew("How much?"));

        Assert.Equal(3, _server.Requests.Count);
        Assert.All(_server.Requests, r => Assert.Equal("/v1/completions", r.Path));
        // The template's own model goes before the completions model from the settings, here
        // davinci-002.
        Assert.Contains("\"model\":\"authored-model\"", _server.Requests[0].BodyText);
    }
}
