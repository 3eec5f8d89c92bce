/*
 * Sends a chat request and a prompt-style request to a fake server and validates the recorded
 * bodies with RequestSchema. One server is shared by the whole class, so the constructor resets it
 * before each case. Replies must be queued before the client sends, in the order of the requests
 * they answer. A second test feeds the checker bodies that must fail.
 */
using System.Reflection;
using Detective.Ai;

namespace Detective.Tests.Ai;

public sealed class RequestSchemaTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;
    private readonly RequestSchema _schema = new();

    public RequestSchemaTests(FakeCompletionServer server)
    {
        _server = server;
        // Requests left from an earlier case would shift requests[0] and requests[1] below.
        _server.Reset();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chat_and_prompt_style_bodies_validate_against_the_published_schemas(bool withStop)
    {
        using var rig = new AiRig(_server.ChatUrl, _server.CompletionsUrl);
        var client = rig.Client(AiRig.Prompt, new MessagePair("Hello", "Good evening.", "Stay formal."));
        client.Temperature = 0.7f;
        client.Top_P = 0.95f;
        client.PresencePenalty = -2f;
        if (!withStop)
        {
            // Empties a private field found by name, to cover a body without stop strings. If the
            // field is renamed, GetField returns null and this line throws.
            typeof(OpenAI).GetField("stopStrings", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(client, new List<string>());
        }

        _server.Enqueue(ScriptedReply.Chat("Yes."), ScriptedReply.Text("10 coins"));
        rig.Ask(client, "Who was here?", " It is late.");
        client.SendMessageNew("\n\nPrice?\n\n");

        var requests = _server.Requests;
        Assert.Empty(_schema.Check("CreateChatCompletionRequest", requests[0].BodyText));
        Assert.Empty(_schema.Check("CreateCompletionRequest", requests[1].BodyText));
    }

    // The check must be able to fail, or the test above proves nothing.
    [Theory]
    [InlineData("""{"model":"m","messages":[]}""")]
    [InlineData("""{"model":"m","messages":[{"role":"narrator","content":"x"}]}""")]
    [InlineData("""{"model":"m","messages":[{"role":"user","content":"x"}],"temperature":3}""")]
    [InlineData("""{"model":"m","messages":[{"role":"user","content":"x"}],"top-p":1}""")]
    [InlineData("""{"model":"m","messages":[{"role":"user","content":"x"}],"max_tokens":1.5}""")]
    [InlineData("""{"messages":[{"role":"user","content":"x"}]}""")]
    public void A_broken_chat_body_is_caught(string body)
    {
        // Each row breaks a single rule, such as an empty message list, an unknown role or a
        // missing model.
        Assert.NotEmpty(_schema.Check("CreateChatCompletionRequest", body));
    }
}
