/*
 * Checks the exact chat request that a client sends: its JSON body, headers, and choice of
 * messages. The tests set up a client through the rig, ask a question so that the request is
 * really posted, and read it back from the fake server. Many compare the complete body, so a
 * change in member order, number format or escaping fails them even where the JSON would mean the
 * same. The rest compare the parsed messages, to show how prompt, addition, memory and new message
 * are put together.
 */
using System.Reflection;
using Detective.Ai;

namespace Detective.Tests.Ai;

public sealed class ChatRequestTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public ChatRequestTests(FakeCompletionServer server)
    {
        _server = server;
        // The fixture outlives a single test, and checks such as Assert.Single need the request
        // list to start empty.
        _server.Reset();
    }

    [Fact]
    public void Three_exchanges_send_the_prompt_once_as_system_then_the_history_then_the_new_message_once()
    {
        using var rig = new AiRig(_server.ChatUrl);
        _server.Enqueue(ScriptedReply.Chat("In the pantry."), ScriptedReply.Chat("Polishing silver."), ScriptedReply.Chat("No, sir."));
        var client = rig.Client();

        // Each call waits for its answer, so the exchange is in memory before the next request is
        // built. That makes the order of these lines part of the test.
        rig.Ask(client, "Where were you at nine?");
        rig.Ask(client, "Doing what?");
        rig.Ask(client, "Did you hear the shot?");

        var requests = _server.Requests;
        Assert.All(requests, r => Assert.Equal(("POST", "/v1/chat/completions", "application/json"), (r.Method, r.Path, r.Header("Content-Type"))));
        // The shared tail and head of the three bodies; only the messages between them grow, by
        // one question and answer per exchange.
        const string sampling = ""","temperature":0,"max_tokens":300,"top_p":1,"frequency_penalty":0,"presence_penalty":0,"stop":["\n"]}""";
        const string system = """{"model":"gpt-3.5-turbo","messages":[{"role":"system","content":"You are Hobbs, the butler."},""";
        Assert.Equal(
            [
                system + """{"role":"user","content":"Where were you at nine?"}]""" + sampling,
                system + """{"role":"user","content":"Where were you at nine?"},{"role":"assistant","content":"In the pantry."},{"role":"user","content":"Doing what?"}]""" + sampling,
                system + """{"role":"user","content":"Where were you at nine?"},{"role":"assistant","content":"In the pantry."},{"role":"user","content":"Doing what?"},{"role":"assistant","content":"Polishing silver."},{"role":"user","content":"Did you hear the shot?"}]""" + sampling,
            ],
            requests.Select(r => r.BodyText));
    }

    [Fact]
    public void Streaming_adds_only_the_stream_member_and_an_empty_prompt_sends_no_system_message()
    {
        using var rig = new AiRig(_server.ChatUrl, stream: true);

        // The client's prompt is empty, and the system message is left out rather than sent with
        // empty content.
        rig.Ask(rig.Client(""), "Hello");

        Assert.Equal(
            """{"model":"gpt-3.5-turbo","messages":[{"role":"user","content":"Hello"}],"temperature":0,"max_tokens":300,"top_p":1,"frequency_penalty":0,"presence_penalty":0,"stop":["\n"],"stream":true}""",
            Assert.Single(_server.Requests).BodyText);
    }

    [Fact]
    public void Without_stop_strings_the_messages_lead_and_there_is_no_stop_member()
    {
        using var rig = new AiRig(_server.ChatUrl, chatModel: "llama3");
        var client = rig.Client("Café owner.");
        // Chat requests take their model from the settings, here llama3, and not from the client.
        client.Model = "never-sent";
        client.Temperature = 0.7f;
        client.MaxTokens = 64;
        client.Top_P = 0.9f;
        client.FrequencePenalty = 0.5f;
        client.PresencePenalty = -1.25f;
        // The field is not public, so reflection empties it. The list must be empty for the body
        // to take its other form, with messages before model and no stop member.
        typeof(OpenAI).GetField("stopStrings", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(client, new List<string>());

        rig.Ask(client, "Un café, \"s'il vous plaît\" <now>");

        // Accented letters, the apostrophe and angle brackets go out as plain UTF-8, with only the
        // quotes escaped. The float values appear in their short form, 0.7 and not a long double
        // expansion.
        Assert.Equal(
            """{"messages":[{"role":"system","content":"Café owner."},{"role":"user","content":"Un café, \"s'il vous plaît\" <now>"}],"model":"llama3","temperature":0.7,"max_tokens":64,"top_p":0.9,"frequency_penalty":0.5,"presence_penalty":-1.25}"""u8.ToArray(),
            Assert.Single(_server.Requests).Body);
    }

    [Theory]
    [InlineData("Stay formal.", "Hello", "Good evening.", new[] { "system:Stay formal.", "user:Hello", "assistant:Good evening." })]
    [InlineData("", "Hello", "Good evening.", new[] { "user:Hello", "assistant:Good evening." })]
    [InlineData("", "", "Good evening.", new[] { "assistant:Good evening." })]
    [InlineData("", "", "", new string[0])]
    public void A_memory_entry_sends_its_non_empty_texts_between_the_prompt_and_the_message(string system, string user, string assistant, string[] expected)
    {
        using var rig = new AiRig(_server.ChatUrl);
        // MessagePair takes the system text last, yet it is sent first of the three.
        var client = rig.Client(AiRig.Prompt, new MessagePair(user, assistant, system));

        rig.Ask(client, "And now?");

        var messages = Assert.Single(_server.Requests).Messages();
        Assert.Equal(("system", AiRig.Prompt), messages[0]);
        // Cuts off the prompt in front and the new message at the end, leaving what the memory
        // entry produced; an entry with three empty texts produces nothing.
        Assert.Equal(expected, messages.Skip(1).SkipLast(1).Select(m => m.Role + ":" + m.Content));
        Assert.Equal(("user", "And now?"), messages[^1]);
    }

    /// <summary>
    /// The texts are joined with no separator, so the addition must bring its own leading space.
    /// Null and empty both leave the prompt unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "You are Hobbs, the butler.")]
    [InlineData("", "You are Hobbs, the butler.")]
    [InlineData(" Engine two is on fire.", "You are Hobbs, the butler. Engine two is on fire.")]
    public void An_addition_joins_the_prompt_in_the_system_message(string? addition, string expectedSystem)
    {
        using var rig = new AiRig(_server.ChatUrl);

        rig.Ask(rig.Client(), "Status?", addition);

        Assert.Equal(
            [("system", expectedSystem), ("user", "Status?")],
            Assert.Single(_server.Requests).Messages());
    }

    [Theory]
    [InlineData(AiRig.Key)]
    [InlineData(null)]
    public void The_key_goes_as_a_bearer_token_and_no_key_sends_no_authorization(string? key)
    {
        using var rig = new AiRig(_server.ChatUrl, apiKey: key);

        rig.Ask(rig.Client(), "Hello");

        // Header gives null for a header that was not sent, so the null case proves that it is
        // absent and not merely empty.
        Assert.Equal(key is null ? null : "Bearer " + key, Assert.Single(_server.Requests).Header("Authorization"));
    }

    [Fact]
    public void A_request_carries_only_the_newest_entries_that_fit_the_budget_and_memory_keeps_them_all()
    {
        // Each entry holds ten characters of text; a budget of 25 leaves room for two.
        using var rig = new AiRig(_server.ChatUrl, historyBudget: 25);
        // "answer04" has eight characters like the seeded answers, so the entry this exchange adds
        // also counts ten with its question.
        _server.DefaultReply = ScriptedReply.Chat("answer04");
        var client = rig.Client(
            AiRig.Prompt,
            new MessagePair("q1", "answer01"),
            new MessagePair("q2", "answer02"),
            new MessagePair("q3", "answer03"));

        rig.Ask(client, "q4");
        rig.Ask(client, "q5");

        var requests = _server.Requests;
        // Counting back from the newest, q3 and q2 make 20 characters and q1 would make 30. The
        // prompt is not counted, as its 26 characters alone would exceed the budget.
        Assert.Equal(
            ["q2", "answer02", "q3", "answer03", "q4"],
            requests[0].Messages().Skip(1).Select(m => m.Content));
        // The entry for q4 is now the newest, so q2 drops out as well.
        Assert.Equal(
            ["q3", "answer03", "q4", "answer04", "q5"],
            requests[1].Messages().Skip(1).Select(m => m.Content));
        // The budget limits only what is sent; entries left out of a request stay in memory.
        Assert.Equal(["q1", "q2", "q3", "q4", "q5"], client.Memory.Select(m => m.User));
    }
}
