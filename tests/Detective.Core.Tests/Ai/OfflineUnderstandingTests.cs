/*
 * Measures how often OfflineAnswerer picks the right answer for questions worded differently from
 * the author's examples. Each set of topics is scored three times: with the sentence model, with
 * examples but no model, and with patterns only. Score asks the paraphrases and the off-topic
 * questions and returns the counts with a description of each miss. The counts by meaning are held
 * to minimum bars, while the other two runs serve for comparison in the output, the pattern run
 * also in the last assertion.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Story;
using Xunit.Abstractions;

namespace Detective.Tests.Ai;

/// <summary>How well the offline answerer understands questions put in the player's own words.</summary>
[Collection("SentenceModel")]
public sealed class OfflineUnderstandingTests(SentenceEncoderFixture encoder, ITestOutputHelper output)
{
    /// <summary>
    /// Prompt takes a flag saying whether the replies carry their examples; false leaves only the
    /// patterns to match on.
    /// </summary>
    private sealed record Set(string Name, (string Match, string[] Examples, string Answer, string[] Paraphrases)[] Topics, string[] OffTopic, string Fallback, Func<bool, OpenAIPrompt> Prompt);

    private static readonly Set Tuned = new("housekeeper", ParaphraseSet.Topics, ParaphraseSet.OffTopic, ParaphraseSet.Fallback, ParaphraseSet.Prompt);
    private static readonly Set HeldOut = new("stage manager (held out)", HeldOutParaphraseSet.Topics, HeldOutParaphraseSet.OffTopic, HeldOutParaphraseSet.Fallback, HeldOutParaphraseSet.Prompt);

    // The bars are at least the figures reached, so a change that loses understanding shows here.
    [Theory]
    [InlineData("tuned", 31, 9)]
    [InlineData("held out", 26, 9)]
    public void Paraphrases_get_their_topic_and_off_topic_questions_the_fallback(string which, int rightAtLeast, int rejectedAtLeast)
    {
        // A value other than "tuned" selects the held-out set.
        var set = which == "tuned" ? Tuned : HeldOut;
        var prompt = set.Prompt(true);
        using var model = encoder.LoadedModel(prompt.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer)).Append(prompt.OfflineFallback));
        var meaning = Score(set, new OfflineAnswerer(new MemoryDebugLog(), model), prompt);
        // No model is passed here, so the examples can be compared only by their words.
        var words = Score(set, new OfflineAnswerer(new MemoryDebugLog()), set.Prompt(true));
        var patterns = Score(set, new OfflineAnswerer(new MemoryDebugLog()), set.Prompt(false));

        output.WriteLine($"{set.Name}, by meaning: {meaning.Right}/{meaning.Asked} paraphrases, {meaning.Rejected}/{set.OffTopic.Length} off-topic to the fallback");
        output.WriteLine($"{set.Name}, by words alone (model not loaded): {words.Right}/{words.Asked}, {words.Rejected}/{set.OffTopic.Length}");
        output.WriteLine($"{set.Name}, by patterns alone: {patterns.Right}/{patterns.Asked}, {patterns.Rejected}/{set.OffTopic.Length}");
        output.WriteLine(string.Join("\n", meaning.Misses));
        // The tuned set asks 8 topics times 4 paraphrases, 32 in all, so a bar of 31 leaves room
        // for one miss.
        Assert.True(meaning.Right >= rightAtLeast, string.Join("\n", meaning.Misses));
        Assert.True(meaning.Rejected >= rejectedAtLeast, string.Join("\n", meaning.Misses));
        // The comparison is strict: 31 right by meaning passes against 7 by patterns (28) but
        // fails against 8 (32).
        Assert.True(meaning.Right > 4 * patterns.Right, "meaning should do far better than patterns alone");
    }

    /// <summary>
    /// Correctness is judged by answer text, so topics in a set need distinct answers that also
    /// differ from the fallback. Misses gathers both kinds of failure for the assertion messages.
    /// </summary>
    private static (int Right, int Asked, int Rejected, List<string> Misses) Score(Set set, OfflineAnswerer answerer, OpenAIPrompt prompt)
    {
        var misses = new List<string>();
        var right = 0;
        var asked = 0;
        foreach (var topic in set.Topics)
        {
            foreach (var question in topic.Paraphrases)
            {
                asked++;
                var choice = answerer.Choose(prompt, question);
                // A paraphrase that falls through to the fallback is a miss, just like one given
                // another topic's answer.
                if (choice.Answer == topic.Answer)
                {
                    right++;
                }
                else
                {
                    misses.Add($"\"{question}\": {OfflineAnswerer.Describe(prompt, choice)}");
                }
            }
        }

        var rejected = 0;
        foreach (var question in set.OffTopic)
        {
            var choice = answerer.Choose(prompt, question);
            if (choice.Answer == set.Fallback)
            {
                rejected++;
            }
            else
            {
                misses.Add($"off-topic \"{question}\": {OfflineAnswerer.Describe(prompt, choice)}");
            }
        }

        return (right, asked, rejected, misses);
    }
}
