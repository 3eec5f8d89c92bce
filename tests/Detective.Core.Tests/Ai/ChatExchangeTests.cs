/*
 * Checks a whole question and answer exchange through SendMessageAsQuestionAnswerAsync: what comes
 * back, what is remembered, how often a failed request is repeated and what reaches the log. The
 * fake server is scripted first, then rig.Ask or rig.Run ticks the frame loop until the task
 * completes, so replies are handled on the test's own thread. Failures end in OpenAI.ErrorAnswer,
 * never in a memory entry.
 */
using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

public sealed class ChatExchangeTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public ChatExchangeTests(FakeCompletionServer server)
    {
        _server = server;
        // Each test gets a new instance but the same server, so its script and request list start
        // empty here.
        _server.Reset();
    }

    /// <summary>
    /// These names only label the cases; the switch in the test turns them into replies, with "too
    /// long" taking the default arm.
    /// </summary>
    public static TheoryData<string> RepliesWithoutAnswer => ["error object", "not JSON", "empty choices", "choice without text", "too long"];

    [Fact]
    public void The_answer_comes_back_unchanged_on_the_game_thread_and_is_remembered_once()
    {
        using var rig = new AiRig(_server.ChatUrl);
        var reply = ScriptedReply.Chat("  In the pantry, sir.\n");
        _server.Enqueue(reply);
        var client = rig.Client();

        // The thread is noted after the await, inside the local function, since that is where a
        // caller's code would resume.
        var (answer, thread) = rig.Run(AskAndNoteThread());

        Assert.Equal("  In the pantry, sir.\n", answer);
        // The continuation ran in a tick of the loop, whose context the rig installed, and not on
        // a thread pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        var entry = Assert.Single(client.Memory);
        Assert.Equal(("Where were you?", "  In the pantry, sir.\n", ""), (entry.User, entry.Assistant, entry.System));
        // The whole log in order: the raw body with its prefix, the raw body alone, then the
        // extracted answer, with its spaces and newline intact.
        Assert.Equal(["Answer: " + reply.Body, reply.Body, answer], rig.LogLines());

        async Task<(string, int)> AskAndNoteThread()
        {
            var text = await client.SendMessageAsQuestionAnswerAsync("Where were you?", null, 1);
            return (text, Environment.CurrentManagedThreadId);
        }
    }

    [Theory]
    [MemberData(nameof(RepliesWithoutAnswer))]
    public void Three_replies_without_an_answer_give_the_apology_after_exactly_three_requests(string kind)
    {
        using var rig = new AiRig(_server.ChatUrl);
        // A default reply is given to every request, so all three attempts fail in the same way.
        _server.DefaultReply = kind switch
        {
            "error object" => new ScriptedReply(500, """{"error":{"message":"The server had an error","type":"server_error","param":null,"code":null}}"""),
            "not JSON" => new ScriptedReply(200, "<html>Bad gateway</html>"),
            "empty choices" => new ScriptedReply(200, """{"id":"x","object":"chat.completion","choices":[]}"""),
            "choice without text" => new ScriptedReply(200, """{"choices":[{"index":0,"message":{"role":"assistant","content":null}}]}"""),
            _ => new ScriptedReply(200, """{"choices":[{"text":"tail"}],"pad":""" + '"' + new string('x', HttpCompletionTransport.MaxReplyBytes) + "\"}"),
        };
        var client = rig.Client();

        Assert.Equal(OpenAI.ErrorAnswer, rig.Ask(client, "Hello?"));
        // Attempt numbers start at 1 and the limit is three, so starting at 4 gives the apology at
        // once. The counts below stay at 3 because this call sends nothing and logs no warning.
        Assert.Equal(OpenAI.ErrorAnswer, rig.Ask(client, "Hello?", attempt: 4));

        var requests = _server.Requests;
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r => Assert.Equal(requests[0].Body, r.Body));
        Assert.Empty(client.Memory);
        Assert.Equal(3, rig.LogLines(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_failed_attempt_is_repeated_with_the_same_message_and_the_answer_remembers_it()
    {
        using var rig = new AiRig(_server.ChatUrl);
        // The two failures use up attempts one and two, so the answer arrives on the last attempt
        // allowed.
        _server.Enqueue(ScriptedReply.Dropped(), new ScriptedReply(429, """{"error":{"message":"Rate limit"}}"""), ScriptedReply.Chat("Yes?"));
        var client = rig.Client();

        Assert.Equal("Yes?", rig.Ask(client, "Hobbs!", " The lights are out."));

        var requests = _server.Requests;
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r => Assert.Equal(requests[0].Body, r.Body));
        // The addition belongs to the system message, so neither the user message nor the memory
        // entry contains it.
        Assert.Equal(("user", "Hobbs!"), requests[0].Messages()[^1]);
        Assert.Equal("Hobbs!", Assert.Single(client.Memory).User);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("dropped")]
    [InlineData("slower than the timeout")]
    public void Transport_failures_give_the_apology_without_a_memory_entry_or_the_key_in_the_log(string kind)
    {
        // With a closed port nothing reaches the fake server, so the attempts can be counted only
        // in the log.
        var endpoint = kind == "refused" ? FakeCompletionServer.ClosedPortUrl() : _server.ChatUrl;
        using var rig = new AiRig(endpoint, timeoutSeconds: 1);
        // The reply delay of 3 s is well past the 1 s timeout.
        _server.DefaultReply = kind == "dropped"
            ? ScriptedReply.Dropped()
            : ScriptedReply.Chat("Too late.") with { Delay = TimeSpan.FromSeconds(3) };
        var client = rig.Client();

        Assert.Equal(OpenAI.ErrorAnswer, rig.Ask(client, "Anyone there?"));

        // A slow service uses the exchange's whole timeout in its first attempt, so no second one is made.
        Assert.Equal(kind switch { "refused" => 0, "dropped" => 3, _ => 1 }, _server.Requests.Count);
        Assert.Empty(client.Memory);
        // Refused and dropped connections fail quickly and log all three attempts, even though the
        // server sees none of the refused ones.
        Assert.Equal(kind == "slower than the timeout" ? 1 : 3, rig.LogLines(LogLevel.Warning).Count(l => l.Contains("(attempt ", StringComparison.Ordinal)));
        Assert.DoesNotContain(rig.LogLines(), line => line.Contains(AiRig.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_key_never_reaches_the_log_whatever_the_server_answers()
    {
        using var rig = new AiRig(_server.ChatUrl, timeoutSeconds: 1);
        // The queue is shared by the calls below, and a repeated attempt takes the next reply in
        // it, so replies are not tied one to one to the questions.
        _server.Enqueue(
            new ScriptedReply(401, """{"error":{"message":"Incorrect API key provided: sk-TEST***ABCDE.","type":"invalid_request_error","code":"invalid_api_key"}}"""),
            ScriptedReply.Dropped(),
            ScriptedReply.Chat("late") with { Delay = TimeSpan.FromSeconds(3) },
            ScriptedReply.Chat("Finally."));
        var client = rig.Client();

        rig.Ask(client, "One");
        rig.Ask(client, "Two");
        // The blocking send is included because it logs its prompt and failures by its own path.
        client.SendMessageNew("Three");

        // Without this, an empty log would let the next check pass without proving anything.
        Assert.NotEmpty(rig.LogLines());
        Assert.DoesNotContain(rig.LogLines(), line => line.Contains(AiRig.Key, StringComparison.Ordinal));
    }
}
