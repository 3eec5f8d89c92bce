using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

public sealed class StreamingTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public StreamingTests(FakeCompletionServer server)
    {
        _server = server;
        _server.Reset();
    }

    /// <summary>Stream shapes: what each sends, and the answer it gives, or null for a failed attempt.</summary>
    public static TheoryData<string, ScriptedReply, string?> Shapes => new()
    {
        { "pieces with keep-alives and [DONE]", ScriptedReply.Streamed("In the ", "**pantry**", ", sir."), "In the pantry, sir." },
        { "a comment before the first piece", new(200, "", Events: [": ping\n\n", ScriptedReply.Chunk("Yes."), "data: [DONE]\n\n"]), "Yes." },
        { "a finish reason and no [DONE]", new(200, "", Events: [ScriptedReply.Chunk("Done"), ScriptedReply.Chunk(".", "stop")]), "Done." },
        { "a whole reply though a stream was asked for", ScriptedReply.Chat("Whole."), "Whole." },
        { "cut in the middle", new(200, "", Events: [ScriptedReply.Chunk("I saw "), ScriptedReply.Chunk("the ")], EventGap: TimeSpan.FromMilliseconds(50), CutAfterEvents: true), null },
        { "ended with neither [DONE] nor a finish reason", new(200, "", Events: [ScriptedReply.Chunk("I saw ")]), null },
        { "an error object in the stream", new(200, "", Events: ["data: {\"error\":{\"message\":\"model overloaded\"}}\n\n"]), null },
        { "a piece that is not JSON", new(200, "", Events: ["data: {\"choices\":[{\"delta\n\n"]), null },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_streamed_reply_gives_the_whole_answer_once_or_is_a_failed_attempt(string shape, ScriptedReply reply, string? expected)
    {
        using var rig = new AiRig(_server.ChatUrl, stream: true);
        _server.Enqueue(reply);
        _server.DefaultReply = ScriptedReply.Streamed("Second ", "try.");
        var client = rig.Client();
        var shown = new List<string>();

        var outcome = rig.Run(client.ExchangeAsync("Where were you?", null, 1, shown.Add));

        Assert.True(outcome.Answered, shape);
        Assert.Equal(expected ?? "Second try.", outcome.Answer);
        Assert.Equal(expected is null ? 2 : 1, _server.Requests.Count);
        Assert.Equal(outcome.Answer, Assert.Single(client.Memory).Assistant);
        Assert.Equal(shape.StartsWith("a whole", StringComparison.Ordinal) ? null : outcome.Answer, shown.LastOrDefault());

        // What a cut stream showed is taken back before the next attempt shows its own.
        if (shape == "cut in the middle")
        {
            var takenBack = shown.IndexOf("");
            Assert.True(takenBack > 0, string.Join(" | ", shown));
            Assert.Equal("I saw the ", shown[takenBack - 1]);
        }
    }

    [Fact]
    public void The_pieces_are_shown_on_the_game_thread_as_they_arrive_freed_of_markdown_and_secrets()
    {
        using var rig = new AiRig(_server.ChatUrl, stream: true);
        _server.Enqueue(ScriptedReply.Streamed("**Yes**", ", your key ", AiRig.Key, " is ", "*fine*.") with { EventGap = TimeSpan.FromMilliseconds(60) });
        var client = rig.Client();
        var shown = new List<(string Text, int Thread)>();

        var outcome = rig.Run(client.ExchangeAsync("Well?", null, 1, text => shown.Add((text, Environment.CurrentManagedThreadId))));

        Assert.Equal("Yes, your key *** is fine.", outcome.Answer);
        Assert.True(shown.Count >= 3, $"only {shown.Count} updates");
        Assert.All(shown, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
        Assert.All(shown, s => Assert.DoesNotContain(AiRig.Key, s.Text));
        Assert.Equal("Yes", shown[0].Text);
        Assert.Equal(outcome.Answer, shown[^1].Text);
        Assert.DoesNotContain(rig.LogLines(), l => l.Contains(AiRig.Key, StringComparison.Ordinal));
        Assert.Contains("\"stream\":true", Assert.Single(_server.Requests).BodyText);
    }

    [Fact]
    public void Three_cut_streams_give_the_apology_and_remember_nothing()
    {
        using var rig = new AiRig(_server.ChatUrl, stream: true);
        _server.DefaultReply = new ScriptedReply(200, "", Events: [ScriptedReply.Chunk("Half an ")], CutAfterEvents: true);
        var client = rig.Client();

        var outcome = rig.Run(client.ExchangeAsync("Well?", null, 1, _ => { }));

        Assert.False(outcome.Answered);
        Assert.Equal(OpenAI.ErrorAnswer, outcome.Answer);
        Assert.Equal(3, _server.Requests.Count);
        Assert.Empty(client.Memory);
        Assert.Equal(3, rig.LogLines(LogLevel.Warning).Count(l => l.Contains("(attempt ", StringComparison.Ordinal)));
    }
}
