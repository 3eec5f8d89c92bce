/*
 * Tests how OfflineAnswerer picks a reply by each of its three ways, and how
 * OfflineCompletionTransport traces that pick and takes earlier answers into account. Prompts
 * without examples go by pattern, a model that failed to load leaves shared words, and a loaded
 * model compares meaning. The loaded models come from a SentenceEncoderFixture shared through the
 * xUnit collection, whose tests do not run in parallel. Most expectations are indexes into
 * ParaphraseSet.Topics, so reordering those topics breaks them.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Tests.Ai;

/// <summary>The offline answerer's choice: by patterns, by words while the model is away, and by meaning.</summary>
[Collection("SentenceModel")]
public sealed class OfflineAnswererTests(SentenceEncoderFixture encoder)
{
    [Fact]
    public void Without_examples_the_first_reply_whose_pattern_holds_on_whole_words_answers_as_authored()
    {
        var prompt = new OpenAIPrompt
        {
            OfflineReplies =
            [
                new OfflineReply { Match = "eel|tavern", Answer = "The Eel? I was never there." },
                new OfflineReply { Match = "launch|tavern", Answer = "The launch is at noon." },
            ],
            OfflineFallback = "Ask me about the launch.",
        };
        var answerer = new OfflineAnswerer(new MemoryDebugLog());

        // "feel" contains "eel" but not as a whole word, so the first reply is passed over and
        // "launch" picks the second.
        Assert.Equal("The launch is at noon.", answerer.Choose(prompt, "How do you feel about the launch?").Answer);
        // Both patterns hold here, on "tavern" and on "launch" too, so the order of the list
        // decides.
        Assert.Equal("The Eel? I was never there.", answerer.Choose(prompt, "Which tavern, the launch party?").Answer);
        var none = answerer.Choose(prompt, "How do you feel?");
        // The fallback is reported with Chosen false, while Way still says how the search was
        // made.
        Assert.Equal(("Ask me about the launch.", false, OfflineChoiceWay.Patterns), (none.Answer, none.Chosen, none.Way));
    }

    [Fact]
    public async Task Until_the_model_is_ready_shared_words_choose_and_strangers_get_the_fallback()
    {
        var prompt = ParaphraseSet.Prompt();
        var log = new MemoryDebugLog();

        // A model that cannot load leaves the words to decide for good, with the detail in the log only.
        using var broken = new SentenceModel(() => throw new InvalidOperationException("no model here"), log);
        // The factory throws, yet awaiting this does not: the failure ends up as an Error entry in
        // the log and IsReady stays false.
        await broken.StartLoading(["Who found the body?"]);
        var answerer = new OfflineAnswerer(log, broken);

        var alibi = answerer.Choose(prompt, "Where exactly were you last night?");
        Assert.Equal((ParaphraseSet.Topics[2].Answer, OfflineChoiceWay.Words), (alibi.Answer, alibi.Way));
        Assert.Equal(ParaphraseSet.Topics[6].Answer, answerer.Choose(prompt, "Who keeps the keys?").Answer);
        // A question word and the word that asks the same thing meet: "whereabouts" asks "where".
        Assert.Equal(ParaphraseSet.Topics[2].Answer, answerer.Choose(prompt, "Tell me your whereabouts.").Answer);
        Assert.Equal(ParaphraseSet.Fallback, answerer.Choose(prompt, "Do you play chess?").Answer);
        Assert.False(broken.IsReady);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no model here", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_question_against_the_same_content_always_gets_the_same_choice()
    {
        var questions = ParaphraseSet.Topics.SelectMany(t => t.Paraphrases).Concat(ParaphraseSet.OffTopic).ToList();
        // This model is given no examples beforehand and the second gets all of them, so equal
        // choices show that preparing the examples early does not affect the result.
        using var first = encoder.LoadedModel([]);
        using var second = encoder.LoadedModel(ParaphraseSet.Prompt().OfflineReplies.SelectMany(r => r.Examples));
        var once = new OfflineAnswerer(new MemoryDebugLog(), first);
        var again = new OfflineAnswerer(new MemoryDebugLog(), second);

        var choices = questions.Select(q => once.Choose(ParaphraseSet.Prompt(), q)).ToList();

        // Asking the same answerer again must change nothing, so a choice may not depend on
        // questions asked before. Whole choices are compared, not only their answers.
        Assert.Equal(choices, questions.Select(q => once.Choose(ParaphraseSet.Prompt(), q)));
        Assert.Equal(choices, questions.Select(q => again.Choose(ParaphraseSet.Prompt(), q)));
    }

    [Fact]
    public void A_pattern_on_a_reply_without_examples_wins_over_meaning_when_it_holds()
    {
        // Another entity's scripted line is matched exactly, whatever it seems to mean.
        var prompt = new OpenAIPrompt
        {
            OfflineReplies =
            [
                new OfflineReply { Match = "^Oi, Martha!", Answer = "Hark, Bess!" },
                new OfflineReply { Examples = ["Who was here last night?", "Who came in late?"], Answer = "The doctor, till one." },
            ],
        };
        using var model = encoder.LoadedModel([]);
        var answerer = new OfflineAnswerer(new MemoryDebugLog(), model);

        // The rest of the question is almost word for word an example of the second reply, and the
        // pattern still wins. Without the greeting, the next question fails the pattern and
        // meaning decides.
        Assert.Equal("Hark, Bess!", answerer.Choose(prompt, "Oi, Martha! Who came in late last night?").Answer);
        Assert.Equal("The doctor, till one.", answerer.Choose(prompt, "Who came in late last night?").Answer);
    }

    [Fact]
    public void The_trace_names_the_chosen_reply_its_score_the_runner_up_and_the_threshold()
    {
        var log = new MemoryDebugLog();
        using var model = encoder.LoadedModel([]);
        // The transport and the answerer write to the same log, which the test then searches for
        // the trace line.
        var transport = new OfflineCompletionTransport(log, new OfflineAnswerer(log, model)) { Trace = true };

        Assert.Equal(ParaphraseSet.Topics[1].Answer, transport.Answer(ParaphraseSet.Prompt(), "What was the murder weapon?"));

        var line = Assert.Single(log.Entries, e => e.Message.StartsWith(OfflineCompletionTransport.TracePrefix, StringComparison.Ordinal)).Message;
        // Replies are numbered from 1 in the trace, so Topics[1] appears as reply 2. The scores
        // are matched only by their form, but the threshold is matched literally, so changing it
        // means changing this pattern.
        Assert.Matches("""prompt "Questioned", "What was the murder weapon\?": chose reply 2 "A brass candlestick.*" score \d\.\d\d, runner-up reply \d "[^"]+" score \d\.\d\d, threshold 0\.30, by meaning""", line);
    }

    [Fact]
    public void A_follow_up_gets_a_near_reply_not_yet_given_but_a_clear_best_is_said_again()
    {
        using var model = encoder.LoadedModel([]);
        var log = new MemoryDebugLog();
        var transport = new OfflineCompletionTransport(log, new OfflineAnswerer(log, model)) { Trace = true };
        var quarrel = ParaphraseSet.Topics[7].Answer;
        var employer = ParaphraseSet.Topics[3].Answer;

        // The conversation so far is what the chat body carries: the remembered answers are the assistant's lines.
        string Post(string message, params string[] said)
        {
            // Each earlier answer becomes a user and assistant pair with a trailing comma, so the
            // pairs fit between the system line and the question, and no answers leave nothing
            // there. Answers are serialized as JSON, but the message is inserted raw, so it must
            // not contain quotes or backslashes.
            var history = string.Concat(said.Select(a => $$"""{"role":"user","content":"?"},{"role":"assistant","content":{{System.Text.Json.JsonSerializer.Serialize(a)}}},"""));
            var body = $$"""{"messages":[{"role":"system","content":"s"},{{history}}{"role":"user","content":"{{message}}"}],"model":"m"}""";
            var reply = transport.Post(new CompletionRequest { Url = "offline", ApiKey = "", IsChat = true, Message = message, CurrentPrompt = ParaphraseSet.Prompt(), BodyUtf8 = System.Text.Encoding.UTF8.GetBytes(body) });
            return System.Text.Json.JsonDocument.Parse(reply).RootElement.GetProperty("choices")[0].GetProperty("message").GetProperty("content").GetString()!;
        }

        Assert.Equal(quarrel, Post("Did you two get along?"));
        // With the best reply already given, the close runner-up takes its place.
        Assert.Equal(employer, Post("Did you two get along?", quarrel));
        // Reads the last log entry, so it has to come straight after the Post it checks.
        Assert.EndsWith("was already given in this conversation", log.Entries[^1].Message);
        // Once both near replies have been given, the choice returns to the best one instead of
        // moving on to a weaker reply or the fallback.
        Assert.Equal(quarrel, Post("Did you two get along?", quarrel, employer));
        // No other reply comes near this one, so it is repeated although the history already holds
        // it.
        Assert.Equal(ParaphraseSet.Topics[1].Answer, Post("What was the murder weapon?", ParaphraseSet.Topics[1].Answer));
    }
}
