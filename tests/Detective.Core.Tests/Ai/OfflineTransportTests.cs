/*
 * Exercises the offline way of answering, in which replies come from the prompt rather than from a
 * server. A prompt's OfflineReplies carry regular expressions with their answers, AiRig builds a
 * client around the prompt, and the tests compare the answer, the client's memory and the log
 * lines. The rig's endpoints are closed ports, so an expected answer can come only from the prompt
 * or from the neutral line. The last test leaves the rig aside and checks which transport the
 * settings select.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Tests.Ai;

public sealed class OfflineTransportTests
{
    /// <summary>
    /// Order is part of the test. The first pattern is not a valid regular expression, so later
    /// replies are reached only if it is passed over. "Where were you with the knife?" fits both
    /// the second and third patterns and must get the second's answer.
    /// </summary>
    private static readonly OpenAIPrompt Butler = new()
    {
        Name = "Default",
        Prompt = AiRig.Prompt,
        OfflineReplies =
        [
            new OfflineReply { Match = "[unclosed", Answer = "never given" },
            new OfflineReply { Match = "alibi|where were you", Answer = "In the library." },
            new OfflineReply { Match = @"kni\w+", Answer = "What knife?" },
            new OfflineReply { Match = "library", Answer = "not first" },
        ],
        OfflineFallback = "I could not say, sir.",
    };

    [Theory]
    [InlineData("WHERE WERE YOU last night?", "In the library.")]
    [InlineData("Is this your Knife?", "What knife?")]
    [InlineData("Where were you with the knife?", "In the library.")]
    [InlineData("The library door was open.", "not first")]
    [InlineData("Nice weather.", "I could not say, sir.")]
    public void Answers_come_from_the_first_matching_reply_or_the_fallback_with_no_network(string message, string expected)
    {
        // Offline with an endpoint nothing listens on: any connection attempt would fail the exchange.
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var client = rig.Client(Butler);

        Assert.Equal(expected, rig.Ask(client, message));
        // Asking again shows that the remembered first exchange does not change the choice.
        Assert.Equal(expected, rig.Ask(client, message));

        Assert.Equal([(message, expected), (message, expected)], client.Memory.Select(m => (m.User, m.Assistant)));
        // Both exchanges meet the bad pattern, yet exactly one warning is expected, so it must not
        // be repeated per message.
        var warning = Assert.Single(rig.LogLines(LogLevel.Warning));
        Assert.Contains("[unclosed", warning);
    }

    [Fact]
    public void Without_a_prompt_or_fallback_the_answer_is_a_neutral_line()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var unprompted = rig.Client();
        // This prompt has a reply but no fallback, and "Hello" does not match "knife".
        var silent = rig.Client(new OpenAIPrompt { OfflineReplies = [new OfflineReply { Match = "knife", Answer = "No." }] });

        Assert.Equal(OfflineCompletionTransport.NeutralAnswer, rig.Ask(unprompted, "Hello"));
        Assert.Equal(OfflineCompletionTransport.NeutralAnswer, rig.Ask(silent, "Hello"));
        Assert.Empty(rig.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void The_blocking_send_answers_offline_with_a_prompt_style_reply()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), FakeCompletionServer.ClosedPortUrl("/v1/completions"), offline: true);
        var client = rig.Client(new OpenAIPrompt { OfflineReplies = [new OfflineReply { Match = "locksmith", Answer = "30 coins" }] });

        Assert.Equal("30 coins", client.SendMessageNew("\n\nA locksmith\n\n"));
        // The logged body must carry the answer in a "text" member, the shape of a prompt-style
        // completion.
        Assert.Contains(rig.LogLines(), line => line.Contains("\"text\":\"30 coins\"", StringComparison.Ordinal));
        // Unlike Ask, this send leaves no exchange in memory.
        Assert.Empty(client.Memory);
    }

    [Fact]
    public void The_settings_choose_the_transport()
    {
        var log = new MemoryDebugLog();
        var offline = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, "m", 30, offline: true);
        var online = new GameSettings(null, "http://127.0.0.1:11434/v1/chat/completions", "http://127.0.0.1:11434/v1/completions", "m", 30, offline: false);

        Assert.IsType<OfflineCompletionTransport>(CompletionTransports.Create(offline, log));
        using var http = Assert.IsType<HttpCompletionTransport>(CompletionTransports.Create(online, log));
    }
}
