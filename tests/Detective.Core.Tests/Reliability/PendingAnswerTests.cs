/*
 * Plays the chat against a local FaultServer through a PlayRig, with replies that are delayed,
 * refused or streamed in pieces. The tests submit a question, tick the game loop until a condition
 * holds in real time, and compare three views of the same answer: the bubbles, the status line and
 * the written lines. HudLine and Bubbles read the first two from the scene. As the request runs
 * while the loop ticks, each wait has a time limit and fails with its own message.
 */
using Detective.Hosting;
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// An answer on its way while the player moves about: the waiting indicator and the status line say so
/// wherever the chat is opened again, and the answer lands in the chat it belongs to.
/// </summary>
[Collection("GameManager")]
public sealed class PendingAnswerTests
{
    private const string Question = "Anything in the post?";
    private const string Answer = "Two letters, Detective.";

    /// <summary>
    /// The first case goes back within the panel; the second closes the panel and opens it again.
    /// The way text only labels a failure.
    /// </summary>
    [Theory]
    [InlineData("back in the panel", new[] { "back", "select Agatha" })]
    [InlineData("closed and opened again", new[] { "close", "open messages", "select Agatha" })]
    public void The_waiting_indicator_stays_while_the_answer_is_pending_wherever_the_chat_is_reopened(string way, string[] reopen)
    {
        using var server = new FaultServer(refused: false);
        // The delay leaves the answer pending while the chat is left, reopened and asked again
        // below.
        server.Http.DefaultReply = ScriptedReply.Chat(Answer) with { Delay = TimeSpan.FromSeconds(1.5) };
        using var rig = new PlayRig(server.ChatUrl);
        rig.OpenAgatha();
        var loop = rig.App.Scene.Loop;
        rig.Chat!.ChatInputField.SetText(Question);
        rig.Chat.ChatInputField.Submit();
        // Waits for the server to have recorded the request, so what follows happens while an
        // answer is really on its way.
        Assert.True(loop.TickUntilRealTime(() => server.Http.Requests.Count == 1, TimeSpan.FromSeconds(5)), "the request never left");
        Assert.Equal(UIGameHud.WaitingLine, HudLine(rig));

        rig.Do(reopen);

        // Fetched again after the moves, since reopening may have put another chat in place of the
        // first.
        var chat = rig.Chat!;
        Assert.True(chat.pointsObject is { IsDestroyed: false }, way + ": no waiting indicator");
        var energy = rig.Game.EnergyManager.Energy;
        // A second question during the wait must be ignored: the server still has one request and
        // no energy is spent.
        chat.ChatInputField.SetText("And the parcel?");
        chat.ChatInputField.Submit();
        loop.Tick(0.2f);
        Assert.Single(server.Http.Requests);
        Assert.Equal(energy, rig.Game.EnergyManager.Energy);

        Assert.True(loop.TickUntilRealTime(() => !rig.Game.ChatManager.IsAwaitingAnswer(rig.Character("Agatha")), TimeSpan.FromSeconds(10)), "no answer");
        // One more frame lets the chat show what the chat manager has just finished.
        loop.Tick(0.1f);
        Assert.Null(chat.pointsObject);
        Assert.Equal(Answer, Bubbles(chat)[^1]);
        // The reopened chat must show the answer once, not once for each time it was opened.
        Assert.Equal(1, Bubbles(chat).Count(b => b == Answer));
        Assert.Equal(UIGameHud.ModeLine(rig.Game.ChatManager.Completion.Settings), HudLine(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void After_a_failure_the_status_line_says_the_service_is_not_answering_and_the_reopened_chat_shows_the_message_unanswered()
    {
        using var server = new FaultServer(refused: true);
        using var rig = new PlayRig(server.ChatUrl);
        rig.OpenAgatha();

        rig.Do("say " + Question, "back", "select Agatha");

        Assert.Equal(UIGameHud.NotAnsweringLine, HudLine(rig));
        Assert.Equal([Question, Detective.Ai.OpenAI.ErrorAnswer], Bubbles(rig.Chat!).TakeLast(2));
        // The error text is shown as a bubble but not kept: the log still ends with the player's
        // question.
        Assert.Equal((AIChatItem.SpeakerType.You, Question), rig.Character("Agatha").Log.ChatItems.Select(e => (e.ItemType, e.Text)).Last());
    }

    [Fact]
    public void A_playthrough_with_streamed_markdown_answers_reaches_the_end_as_with_whole_ones_and_shows_no_marks()
    {
        using var server = new FaultServer(refused: false);
        var mirror = new OfflineMirror(PlayRig.Content);
        server.Http.Responder = request =>
        {
            // Puts marks around the first word and gives each later word back its leading space,
            // so "Two letters" is streamed as "**Two**" and " letters". Joined and stripped of
            // marks, the pieces equal the authored reply the script was written for.
            var words = mirror.Answer(request).Split(' ');
            return ScriptedReply.Streamed([.. words.Select((w, i) => i == 0 ? "**" + w + "**" : " " + w)]);
        };
        using var rig = new PlayRig(server.ChatUrl, settings: new Dictionary<string, object> { [SettingsLoader.StreamName] = true });

        var exit = rig.RunScript(Path.Combine(PlayRig.Content, "playthroughs", "wrenfield.txt"));

        Assert.True(exit == 0, $"the playthrough stopped: {rig.ErrorText}");
        // Shows that the setting reached each request, so the run did not pass on whole answers.
        Assert.All(server.Http.Requests, r => Assert.Contains("\"stream\":true", r.BodyText));
        Assert.DoesNotContain(rig.Lines, l => l.Contains("**", StringComparison.Ordinal));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void While_a_streamed_answer_arrives_its_bubble_shows_the_text_so_far()
    {
        using var server = new FaultServer(refused: false);
        // The gap between pieces gives the loop time to show a partial answer before the last one
        // arrives.
        server.Http.DefaultReply = ScriptedReply.Streamed("Two ", "letters, ", "*Detective*.") with { EventGap = TimeSpan.FromMilliseconds(400) };
        using var rig = new PlayRig(server.ChatUrl, settings: new Dictionary<string, object> { [SettingsLoader.StreamName] = true });
        rig.OpenAgatha();
        var chat = rig.Chat!;
        var loop = rig.App.Scene.Loop;
        chat.ChatInputField.SetText(Question);
        chat.ChatInputField.Submit();

        Assert.True(loop.TickUntilRealTime(() => Bubbles(chat)[^1].StartsWith("Two ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), "no piece shown");
        Assert.True(chat.isSendingMessage);
        // The bubble grows piece by piece, but the written line must wait for the complete answer.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[Agatha] Two", StringComparison.Ordinal));

        Assert.True(loop.TickUntilRealTime(() => !chat.isSendingMessage, TimeSpan.FromSeconds(10)), "no answer");
        // The marks around "Detective" are gone from the finished bubble.
        Assert.Equal([Question, "Two letters, Detective."], Bubbles(chat).TakeLast(2));
        Assert.Single(rig.Lines, l => l == "[Agatha] Two letters, Detective.");
    }

    /// <summary>
    /// Without a HUD it returns a text, so a comparison fails with a readable message instead of a
    /// null reference.
    /// </summary>
    private static string HudLine(PlayRig rig) =>
        rig.App.Scene.Root.GetComponentInChildren<UIGameHud>() is { } hud ? hud.ModeText.Text : "no HUD";

    /// <summary>
    /// Children of the holder without a UIChatItem yield null and are dropped by OfType, so the
    /// last entry is the newest message in child order.
    /// </summary>
    private static List<string> Bubbles(UIChatManager chat) =>
        [.. chat.ChatContentHolder.Children.Select(c => c.GetComponentInChildren<UIChatItem>()).OfType<UIChatItem>().Select(i => i.Message.Text)];
}
