using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

public sealed class BlockingSendTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public BlockingSendTests(FakeCompletionServer server)
    {
        _server = server;
        _server.Reset();
    }

    [Fact]
    public void It_posts_the_prompt_memory_and_message_to_the_completions_endpoint_and_remembers_nothing()
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl);
        _server.Enqueue(ScriptedReply.Text(" 40 coins, 2 energy"));
        var client = rig.Client("Name your price.\n", new MessagePair("Hi", "Hello."), new MessagePair("Busy?", "Very.", "ignored here"));

        var answer = client.SendMessageNew("\n\nA locksmith\n\n");

        Assert.Equal(" 40 coins, 2 energy", answer);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("/v1/completions", request.Path);
        Assert.Equal("Bearer " + AiRig.Key, request.Header("Authorization"));
        const string prompt = "Name your price.\nQ: Hi\nA: Hello.\nQ: Busy?\nA: Very.\n\n\nA locksmith\n\n\n";
        Assert.Equal(
            """{"prompt":"Name your price.\nQ: Hi\nA: Hello.\nQ: Busy?\nA: Very.\n\n\nA locksmith\n\n\n","model":"text-davinci-003","temperature":0,"max_tokens":300,"top_p":1,"frequency_penalty":0,"presence_penalty":0,"stop":["\n"]}"""u8.ToArray(),
            request.Body);
        Assert.Equal("Sending " + prompt, rig.LogLines().First());
        Assert.Equal(2, client.Memory.Count);
    }

    [Fact]
    public void It_gives_up_with_empty_text_after_three_attempts_without_an_answer()
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl);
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
}
