/*
 * Checks the routine in which an AI character answers its partner's last line on game time and
 * shows the reply in a bubble. Speaker builds a character with scripted offline replies, Pair
 * links two of them, and Tick advances the rig's frame loop, on which the routines run. A turn
 * needs HasReceivedAnswer and LastAnswer to be set, so the tests seed those by hand to give the
 * first speaker something to answer. Results are read from the bubble, the client's memory and the
 * returned routine.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Ai;

public sealed class ActiveChatTests : IClassFixture<FakeCompletionServer>
{
    private readonly FakeCompletionServer _server;

    public ActiveChatTests(FakeCompletionServer server)
    {
        _server = server;
        // xUnit builds a new instance for each test but shares the fixture, so requests and
        // scripted replies of an earlier test must be cleared here.
        _server.Reset();
    }

    [Fact]
    public void Two_entities_take_turns_on_game_time_each_hiding_the_others_bubble()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var gardener = Speaker(rig, "Who goes there?", "The gardener, sir.", "The roses need me.");
        // The guard's cue is a word in the gardener's first reply, so "never" would appear only if
        // the guard answered some other line.
        var guard = Speaker(rig, "gardener", "The gardener at this hour?", "never");
        gardener.OpenAI.ActiveChatDelay = 1.5f;
        gardener.OpenAI.HasReceivedAnswer = true;
        gardener.OpenAI.LastAnswer = "Who goes there?";
        guard.OpenAI.ActiveChatDelay = 0.25f;
        // Speaker hides new bubbles, so the guard's is shown here to let the test see the
        // gardener's turn hide it.
        guard.OpenAI.ActiveChatText!.Parent!.SetActive(true);
        Pair(gardener, guard);

        // The guard starts first, so at 1.5 s it looks for a line just before the gardener gives one.
        guard.OpenAI.ActivelyChat(rig.Loop.Routines);
        gardener.OpenAI.ActivelyChat(rig.Loop.Routines);
        // Five frames make 1.25 s, one frame short of the gardener's 1.5 s delay. The guard has
        // already had turns by then but, with no line received, says nothing.
        Tick(rig, 5);
        Assert.Equal(("", false), Bubble(gardener));
        Assert.Empty(gardener.OpenAI.Memory);

        // The sixth frame reaches 1.5 s. The gardener speaks, hides the guard's bubble and passes
        // its reply on as the guard's LastAnswer.
        Tick(rig, 1);
        Assert.Equal(("The gardener, sir.", true), Bubble(gardener));
        Assert.False(guard.OpenAI.ActiveChatText!.Parent!.ActiveSelf);
        Assert.Equal("The gardener, sir.", guard.OpenAI.LastAnswer);

        // At 1.75 s the guard's next 0.25 s pause ends and it finds the line it missed a frame
        // earlier.
        Tick(rig, 1);
        Assert.Equal(("The gardener at this hour?", true), Bubble(guard));
        Assert.False(gardener.OpenAI.ActiveChatText!.Parent!.ActiveSelf);
        Assert.True(gardener.OpenAI.HasReceivedAnswer);
        // Speaking uses up the received line, so the guard stays silent until the gardener speaks
        // again.
        Assert.False(guard.OpenAI.HasReceivedAnswer);

        // The gardener's next pause started when it spoke at 1.5 s.
        Tick(rig, 5);
        // Five more frames reach 3.0 s, which is 1.5 s after the gardener's first turn. The
        // guard's line lacks the cue "Who goes there?", so the fallback reply is given.
        Assert.Equal(("The roses need me.", true), Bubble(gardener));
        Assert.Equal(
            [("Who goes there?", "The gardener, sir."), ("The gardener at this hour?", "The roses need me.")],
            gardener.OpenAI.Memory.Select(m => (m.User, m.Assistant)));
    }

    /// <summary>
    /// The delay is cut to whole milliseconds, not rounded: 0.0015 s is 1.5 ms and waits 1.
    /// Negative, NaN and infinite delays count as no wait.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1500)]
    [InlineData(0.0015f, 1)]
    [InlineData(-2f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_turn_waits_its_delay_in_whole_milliseconds_before_speaking(float delay, int milliseconds)
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var speaker = Speaker(rig, "x", "Hm.", "Hm.");
        speaker.OpenAI.ActiveChatDelay = delay;
        speaker.OpenAI.HasReceivedAnswer = true;
        speaker.OpenAI.LastAnswer = "Well?";

        speaker.OpenAI.ActivelyChat(rig.Loop.Routines);
        var frames = 0;
        // Offline replies land in memory without real waiting, so a memory entry marks the moment
        // of speaking. The bound lets the count go one past the expected value, so a late turn
        // fails the assertion instead of looping forever. An expected 0 means ActivelyChat itself
        // already spoke, before any frame.
        while (speaker.OpenAI.Memory.Count == 0 && frames <= milliseconds)
        {
            rig.Loop.Tick(0.001f);
            frames++;
        }

        Assert.Equal(milliseconds, frames);
    }

    [Fact]
    public void An_entity_that_should_not_actively_chat_never_speaks()
    {
        // This rig is online, so a wrongly started turn would show up as a request on the server.
        using var rig = new AiRig(_server.ChatUrl);
        var client = rig.Client();
        client.HasReceivedAnswer = true;
        client.LastAnswer = "Hello?";
        client.OtherAI = new AICharacter { OpenAI = rig.Client() };

        var routine = client.ActivelyChat(rig.Loop.Routines);
        // Forty frames are ten seconds of game time. The client has a line to answer and a
        // partner, and lacks only ShouldActivelyChat.
        Tick(rig, 40);

        Assert.False(routine.IsRunning);
        Assert.Empty(_server.Requests);
        Assert.Empty(client.Memory);
    }

    [Fact]
    public void A_bubble_gone_when_the_answer_arrives_ends_the_loop_without_telling_the_partner()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var speaker = Speaker(rig, "x", "Hm.", "Hm.");
        var partner = Speaker(rig, "x", "Hm.", "Hm.");
        Pair(speaker, partner);
        speaker.OpenAI.ActiveChatDelay = 1f;
        speaker.OpenAI.HasReceivedAnswer = true;
        speaker.OpenAI.LastAnswer = "Well?";

        var routine = speaker.OpenAI.ActivelyChat(rig.Loop.Routines);
        // The bubble goes while the routine is still in its one-second pause, so the loss is met
        // only after the exchange.
        speaker.OpenAI.ActiveChatText!.Parent!.Destroy();
        Tick(rig, 4);

        Assert.False(routine.IsRunning);
        // The exchange itself completed and was remembered. What is skipped is everything after
        // it: clearing the speaker's own flag and handing the line to the partner.
        Assert.Single(speaker.OpenAI.Memory);
        Assert.True(speaker.OpenAI.HasReceivedAnswer);
        Assert.False(partner.OpenAI.HasReceivedAnswer);
    }

    [Fact]
    public void A_failed_exchange_ends_the_loop()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        // The client gets its own context because the rig's transport answers offline and would
        // not fail; settings and log are still the rig's, so LogLines sees the error.
        var context = new CompletionContext(rig.Settings, rig.Log, new BrokenTransport());
        var client = new OpenAI(new OpenAI { ShouldActivelyChat = true, HasReceivedAnswer = true, LastAnswer = "Well?" }, context)
        {
            ActiveChatText = new Node("bubble").Add(new Label("text")),
        };

        var routine = client.ActivelyChat(rig.Loop.Routines);
        Tick(rig, 4);

        Assert.False(routine.IsRunning);
        Assert.Equal("", client.ActiveChatText.Text);
        Assert.Contains(rig.LogLines(LogLevel.Error), line => line.Contains("Active chat ended", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_the_chat_again_replaces_the_running_loop()
    {
        using var rig = new AiRig(FakeCompletionServer.ClosedPortUrl(), offline: true);
        var speaker = Speaker(rig, "x", "Hm.", "Hm.");

        var first = speaker.OpenAI.ActivelyChat(rig.Loop.Routines);
        var second = speaker.OpenAI.ActivelyChat(rig.Loop.Routines);

        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // The replaced routine must also leave the scheduler, or both loops would take turns for
        // one character.
        Assert.Equal(1, rig.Loop.Routines.Count);
    }

    // An entity whose offline reply to lines matching `cue` is `reply`, and `otherwise` to anything else.
    private static AICharacter Speaker(AiRig rig, string cue, string reply, string otherwise)
    {
        var prompt = new OpenAIPrompt
        {
            OfflineReplies = [new OfflineReply { Match = cue, Answer = reply }],
            OfflineFallback = otherwise,
        };
        var client = rig.Client(prompt);
        client.ShouldActivelyChat = true;
        var bubble = new Node("bubble");
        bubble.SetActive(false);
        // Add returns the label, whose parent is the bubble node; showing and hiding acts on that
        // parent.
        client.ActiveChatText = bubble.Add(new Label("text"));
        return new AICharacter { OpenAI = client };
    }

    private static void Pair(AICharacter a, AICharacter b)
    {
        a.OpenAI.OtherAI = b;
        b.OpenAI.OtherAI = a;
    }

    private static (string Text, bool Shown) Bubble(AICharacter entity) =>
        (entity.OpenAI.ActiveChatText!.Text, entity.OpenAI.ActiveChatText.Parent!.ActiveSelf);

    // Quarter-second frames are exact in binary, so turn times fall on whole frames.
    private static void Tick(AiRig rig, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Loop.Tick(0.25f);
        }
    }

    private sealed class BrokenTransport : ICompletionTransport
    {
        /// <summary>
        /// The failure comes through the returned task, as from a real asynchronous send, whereas
        /// Post throws directly.
        /// </summary>
        public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default) =>
            Task.FromException<string>(new InvalidOperationException("broken transport"));

        public string Post(CompletionRequest request) => throw new InvalidOperationException("broken transport");
    }
}
