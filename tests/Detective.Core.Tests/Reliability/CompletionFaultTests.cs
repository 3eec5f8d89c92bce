/*
 * Drives the chat against a scripted local server and checks what a failed exchange leaves behind
 * on screen, in the log, in the client's memory, in the energy count and in the saved store. The
 * chat tests script the server's reply, open the chat with Agatha, send a line and then read the
 * state back. Fault turns a name from FaultNames into a reply, while ChatTail, LogTail and HudLine
 * fetch what the chat, the log and the HUD hold. One test goes past the chat and calls the
 * client's blocking send directly.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Screens;
using Detective.Storage;
using Detective.Story;
using Detective.Tests.Ai;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>
/// Twelve ways the completion service can fail, each scripted on a real HTTP server on 127.0.0.1 and met in
/// the whole game through the chat screen: the player gets the apology and the energy back, the chat stays
/// usable, the log and the save keep the player's message and nothing as the entity's words, and the next
/// message works once the server behaves again.
/// </summary>
[Collection("GameManager")]
public sealed class CompletionFaultTests
{
    private const string Agatha = "Agatha";
    private const string Question = "Anything in the post?";
    private const string Recovered = "Two letters, Detective.";

    // A slow answer must outlast the shortened timeout of its case by a wide margin.
    private const double ShortTimeoutSeconds = 1;

    /// <summary>
    /// These names are keys as well as test labels: Fault switches on them and several tests
    /// compare against them to pick timeouts and expected counts. A name changed only here makes
    /// Fault throw, and the filter in the sixty-message test would stop excluding it.
    /// </summary>
    private static readonly string[] FaultNames =
    [
        "500 with an error object",
        "429 with Retry-After",
        "200 with a body that is not JSON",
        "JSON cut in the middle",
        "empty choices",
        "a choice without text",
        "connection reset during the body",
        "an answer slower than the timeout",
        "a refused connection",
        "a 10 MB body",
        "a body declared gzip that is not",
        "a body declared brotli that is not",
    ];

    public static TheoryData<string> Faults => [.. FaultNames];

    [Theory]
    [MemberData(nameof(Faults))]
    public void After_three_failed_attempts_the_player_sees_the_apology_pays_nothing_and_the_next_message_works(string fault)
    {
        using var server = new FaultServer(fault == "a refused connection");
        // Set as the default reply, the fault meets each attempt of the exchange, not just the
        // first.
        server.Http.DefaultReply = Fault(fault);
        using var rig = new PlayRig(server.ChatUrl, fault == "an answer slower than the timeout" ? ShortTimeoutSeconds : 5);
        rig.OpenAgatha();
        var chat = rig.Chat!;
        var agatha = rig.Character(Agatha);
        var energy = rig.Game.EnergyManager.Energy;
        var chats = agatha.GetNumChats();

        rig.Do("say " + Question);

        // The slow answer uses the exchange's whole timeout in its first attempt.
        var attempts = fault switch { "a refused connection" => 0, "an answer slower than the timeout" => 1, _ => 3 };
        Assert.False(chat.isSendingMessage);
        // Counts what reached the server: 0 for a refused connection, 1 for the slow answer and 3
        // for the other faults.
        Assert.Equal(attempts, server.Http.Requests.Count);
        Assert.Equal([Question, OpenAI.ErrorAnswer], ChatTail(chat, 2));
        // The apology is on screen but not in the log, so the question is still the last entry
        // there.
        Assert.Equal((AIChatItem.SpeakerType.You, Question), LogTail(rig, 1)[0]);
        Assert.DoesNotContain(agatha.Log.ChatItems, e => e.Text == OpenAI.ErrorAnswer);
        Assert.Equal(energy, rig.Game.EnergyManager.Energy);
        Assert.Equal(chats, agatha.GetNumChats());
        // Attempts are counted in the log too, because refused ones leave no request on the
        // server: a refused connection gives max(0, 3) = 3 lines, the slow answer max(1, 1) = 1,
        // the rest max(3, 1) = 3.
        Assert.Equal(Math.Max(attempts, fault == "a refused connection" ? 3 : 1), rig.LogLines.Count(l => l.Contains("(attempt ", StringComparison.Ordinal)));

        // The same message again is answered and logged once.
        server.Recover();
        server.Http.DefaultReply = ScriptedReply.Chat(Recovered);
        rig.Do("say " + Question);

        Assert.False(chat.isSendingMessage);
        Assert.Equal(Recovered, ChatTail(chat, 1)[0]);
        // Compared with the value read before the failed exchange, so one point is the price of
        // both sends together.
        Assert.Equal(energy - 1, rig.Game.EnergyManager.Energy);
        Assert.Equal(chats + 1, agatha.GetNumChats());
        Assert.DoesNotContain(server.Http.Requests[^1].Messages(), m => m.Content == OpenAI.ErrorAnswer);
        Assert.Empty(rig.Errors);

        rig.Quit();
        using var saved = new SqliteKeyValueStore(rig.SavePath);
        var record = PlayRig.FirstStory + "/Characters/" + Agatha + "/Log/";
        var count = saved.GetInt(record + "Count");
        Assert.Equal(agatha.Log.ChatItems.Count, count);
        Assert.Equal([Question, Recovered], Enumerable.Range(count - 2, 2).Select(i => saved.GetString(record + "Entry" + i)));
        // The failed send already logged the question, and sending it again must not add a second
        // copy. In a log holding nothing else, the right result is two entries; a duplicate would
        // make the count 3 and put the question at entry 0, which is count - 3.
        Assert.NotEqual(Question, saved.GetString(record + "Entry" + (count - 3)));
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    public void A_refused_key_ends_the_exchange_at_once_and_says_so_outside_the_story(int status)
    {
        using var server = new FaultServer(refused: false);
        // The body is a well-formed answer under a refusing status, so the test fails if the
        // client reads the body without heeding the status.
        server.Http.DefaultReply = new ScriptedReply(status, ScriptedReply.Chat("This looks like an answer but is not one.").Body);
        using var rig = new PlayRig(server.ChatUrl);
        rig.OpenAgatha();
        var energy = rig.Game.EnergyManager.Energy;

        rig.Do("say " + Question);

        Assert.Single(server.Http.Requests);
        Assert.Equal(energy, rig.Game.EnergyManager.Energy);
        Assert.DoesNotContain(rig.Character(Agatha).Log.ChatItems, e => e.ItemType == AIChatItem.SpeakerType.AI && e.Text.Contains("looks like", StringComparison.Ordinal));
        Assert.Contains(rig.Lines, l => l.StartsWith("[popup] " + ServiceNotice.KeyRefusedTitle, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("looks like an answer", StringComparison.Ordinal));
        Assert.Equal(UIGameHud.KeyRefusedLine, HudLine(rig));
    }

    [Fact]
    public void A_429_waits_as_Retry_After_says_then_the_next_attempt_is_answered()
    {
        using var server = new FaultServer(refused: false);
        // The queued reply is served first and the default one after it, so the first attempt gets
        // the 429 and the second the answer. The two-second wait has to fit in the rig's timeout
        // of three.
        server.Http.Enqueue(new ScriptedReply(429, """{"error":{"message":"Rate limit"}}""", Headers: new Dictionary<string, string> { ["Retry-After"] = "2" }));
        server.Http.DefaultReply = ScriptedReply.Chat(Recovered);
        using var rig = new PlayRig(server.ChatUrl, timeoutSeconds: 3);
        rig.OpenAgatha();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        rig.Do("say " + Question);

        Assert.InRange(clock.Elapsed.TotalSeconds, 2, 10);
        Assert.Equal(2, server.Http.Requests.Count);
        Assert.Equal(Recovered, ChatTail(rig.Chat!, 1)[0]);
    }

    /// <summary>
    /// Sixty messages, each meeting none to three faults drawn from the table before the server answers:
    /// the apology comes exactly when all three attempts failed, only answers enter the memory that later
    /// requests carry, and every line is saved as it comes.
    /// </summary>
    [Fact]
    public void Sixty_messages_through_a_seeded_mix_of_faults_keep_log_memory_and_save_in_step()
    {
        const int messages = 60;
        // Leaves nine of the twelve faults: the slow answer, the refused connection and the 10 MB
        // body are kept out of the sixty rounds.
        string[] quick = [.. FaultNames.Where(f => f is not ("an answer slower than the timeout" or "a refused connection" or "a 10 MB body"))];
        // The fixed seed repeats the same draws on each run, so a failing round can be reproduced.
        var random = new Random(20261223);
        using var server = new FaultServer(refused: false);
        using var rig = new PlayRig(server.ChatUrl);
        rig.OpenAgatha();
        // An answered message costs one energy, so sixty more cover the whole run even if none
        // fails.
        rig.Game.EnergyManager.AddEnergy(messages);
        var agatha = rig.Character(Agatha);
        var record = PlayRig.FirstStory + "/Characters/" + Agatha + "/Log/";
        var remembered = agatha.OpenAI.Memory.Count;
        var expectedRequests = 0;
        var apologies = 0;

        for (var i = 1; i <= messages; i++)
        {
            var faults = random.Next(4);
            // Draws 0 to 3 faults, and three attempts use up as many as three queued replies.
            // Nothing is left in the queue to spill into the next message, which the per-message
            // expectations depend on.
            server.Http.Enqueue([.. Enumerable.Range(0, faults).Select(_ => Fault(quick[random.Next(quick.Length)]))]);
            var answer = $"Answer {i}, Detective.";
            server.Http.DefaultReply = ScriptedReply.Chat(answer);
            rig.Do($"say Question {i}?");

            var expected = faults == 3 ? OpenAI.ErrorAnswer : answer;
            apologies += faults == 3 ? 1 : 0;
            remembered += faults == 3 ? 0 : 1;
            // One request per fault plus the answered one, capped at three attempts: 0 faults give
            // 1 request, 1 gives 2, and both 2 and 3 give 3.
            expectedRequests += Math.Min(faults + 1, 3);
            Assert.Equal([($"Question {i}?"), expected], ChatTail(rig.Chat!, 2));
            Assert.Equal(
                faults == 3 ? [(AIChatItem.SpeakerType.You, $"Question {i}?")] : [(AIChatItem.SpeakerType.You, $"Question {i}?"), (AIChatItem.SpeakerType.AI, expected)],
                LogTail(rig, faults == 3 ? 1 : 2));
            Assert.Equal(remembered, agatha.OpenAI.Memory.Count);
            // Read from the running game's store after each message, without quitting first, so a
            // save put off until exit would fail here.
            Assert.Equal(agatha.Log.ChatItems.Count, rig.Store.GetInt(record + "Count"));
            Assert.Equal(faults == 3 ? $"Question {i}?" : expected, rig.Store.GetString(record + "Entry" + (agatha.Log.ChatItems.Count - 1)));
        }

        var requests = server.Http.Requests;
        Assert.Equal(expectedRequests, requests.Count);
        // Three faults come up in about one round in four, near 15 of 60. The range guards against
        // a seed that gives hardly any apologies or hardly any answers.
        Assert.InRange(apologies, 5, 30);
        Assert.DoesNotContain(requests[^1].Messages(), m => m.Content == OpenAI.ErrorAnswer);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Quitting_with_an_answer_on_its_way_keeps_the_players_message_for_the_next_start()
    {
        using var server = new FaultServer(refused: false);
        server.Http.DefaultReply = ScriptedReply.Chat("Too late.") with { Delay = TimeSpan.FromSeconds(10) };
        using var first = new PlayRig(server.ChatUrl);
        first.OpenAgatha();
        var chat = first.Chat!;
        // Typed and submitted by hand because rig.Do comes back only when the exchange is over,
        // and this test must quit while it is still open. The ten-second delay outlasts the five
        // seconds allowed for the request to arrive.
        chat.ChatInputField.SetText(Question);
        chat.ChatInputField.Submit();
        Assert.True(first.App.Scene.Loop.TickUntilRealTime(() => server.Http.Requests.Count == 1, TimeSpan.FromSeconds(5)), "the request never left");
        Assert.True(chat.isSendingMessage);

        first.Quit();

        using var second = new PlayRig(server.ChatUrl, data: first.Data);
        // Asking for two entries and getting one shows that the question is the whole log: no
        // answer or apology was saved with it.
        Assert.Equal([(AIChatItem.SpeakerType.You, Question)], LogTail(second, 2));
        Assert.Empty(first.Errors);
    }

    /// <summary>The same faults on the hire button's blocking send: three attempts, then empty text for the price reader, and the game thread is free again.</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_blocking_send_gives_empty_text_after_three_failed_attempts_and_then_answers_again(string fault)
    {
        using var server = new FaultServer(fault == "a refused connection");
        server.Http.DefaultReply = Fault(fault);
        // The blocking send uses the plain completions endpoint, so the same server is addressed
        // under a second path.
        var completions = server.ChatUrl.Replace("/v1/chat/completions", "/v1/completions", StringComparison.Ordinal);
        using var rig = new AiRig(server.ChatUrl, completions, timeoutSeconds: fault == "an answer slower than the timeout" ? ShortTimeoutSeconds : 5);
        var client = rig.Client();

        Assert.Equal("", client.SendMessageNew("\n\nWhat is your price?\n\n"));
        var slow = fault == "an answer slower than the timeout";
        Assert.Equal(fault == "a refused connection" ? 0 : slow ? 1 : 3, server.Http.Requests.Count);
        // A refused connection still logs three attempts although the server saw no request.
        Assert.Equal(slow ? 1 : 3, rig.LogLines(LogLevel.Warning).Count(l => l.Contains("(attempt ", StringComparison.Ordinal)));

        server.Recover();
        server.Http.DefaultReply = ScriptedReply.Text("Ten coins.");
        Assert.Equal("Ten coins.", client.SendMessageNew("\n\nWhat is your price?\n\n"));
        // Neither the failed send nor the answered one may enter the memory that chat requests
        // carry.
        Assert.Empty(client.Memory);
    }

    /// <summary>
    /// Builds the reply for a fault name and throws on an unknown one. The slow answer is delayed
    /// by four times the short timeout, 4 s against 1 s. The reply for a refused connection is only
    /// a filler, since the server's refusal comes from its constructor argument. The gzip and
    /// brotli cases send plain JSON under a false Content-Encoding header.
    /// </summary>
    private static ScriptedReply Fault(string fault) => fault switch
    {
        "500 with an error object" => new(500, """{"error":{"message":"The server had an error while processing your request.","type":"server_error","param":null,"code":null}}"""),
        "429 with Retry-After" => new(
            429,
            """{"error":{"message":"Rate limit reached for requests","type":"requests","param":null,"code":"rate_limit_exceeded"}}""",
            Headers: new Dictionary<string, string> { ["Retry-After"] = "1" }),
        "200 with a body that is not JSON" => new(200, "<html><body><h1>502 Bad Gateway</h1></body></html>"),
        "JSON cut in the middle" => new(200, ScriptedReply.Chat("You will never read this.").Body[..60]),
        "empty choices" => new(200, """{"id":"chatcmpl-1","object":"chat.completion","created":1700000000,"model":"gpt-3.5-turbo","choices":[]}"""),
        "a choice without text" => new(200, """{"id":"chatcmpl-1","object":"chat.completion","choices":[{"index":0,"message":{"role":"assistant"},"finish_reason":"length"}]}"""),
        "connection reset during the body" => ScriptedReply.Chat("Cut off in the middle of a sentence.") with { ResetAfterBytes = 50 },
        "an answer slower than the timeout" => ScriptedReply.Chat("Too late.") with { Delay = TimeSpan.FromSeconds(ShortTimeoutSeconds * 4) },
        "a refused connection" => ScriptedReply.Chat("Nobody hears this."),
        "a 10 MB body" => new(200, ScriptedReply.Chat(new string('x', 10 * 1024 * 1024)).Body),
        "a body declared gzip that is not" => ScriptedReply.Chat("Plain after all.") with { Headers = new Dictionary<string, string> { ["Content-Encoding"] = "gzip" } },
        "a body declared brotli that is not" => ScriptedReply.Chat("Plain after all.") with { Headers = new Dictionary<string, string> { ["Content-Encoding"] = "br" } },
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "unknown fault"),
    };

    /// <summary>
    /// The fallback text makes a missing HUD show up as a readable mismatch in the assertion
    /// instead of a null reference.
    /// </summary>
    private static string HudLine(PlayRig rig) =>
        rig.App.Scene.Root.GetComponentInChildren<UIGameHud>() is { } hud ? hud.ModeText.Text : "no HUD";

    /// <summary>
    /// Children without a UIChatItem are dropped before the tail is taken, so count means chat
    /// lines, oldest first; a shorter chat gives fewer.
    /// </summary>
    private static List<string> ChatTail(UIChatManager chat, int count) =>
        [.. chat.ChatContentHolder.Children.Select(c => c.GetComponent<UIChatItem>()).OfType<UIChatItem>().Select(i => i.Message.Text).TakeLast(count)];

    /// <summary>
    /// Reads the character's log in memory, not the saved store, and returns fewer entries than
    /// asked when the log is shorter.
    /// </summary>
    private static List<(AIChatItem.SpeakerType, string)> LogTail(PlayRig rig, int count) =>
        [.. rig.Character(Agatha).Log.ChatItems.TakeLast(count).Select(e => (e.ItemType, e.Text))];
}
