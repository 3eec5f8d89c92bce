using Detective.Ai;
using Detective.Diagnostics;
using Xunit.Abstractions;

namespace Detective.Tests.Ai;

/// <summary>How well the offline answerer understands questions put in the player's own words.</summary>
[Collection("SentenceModel")]
public sealed class OfflineUnderstandingTests(SentenceEncoderFixture encoder, ITestOutputHelper output)
{
    [Fact]
    public void Paraphrases_get_their_topic_and_off_topic_questions_the_fallback()
    {
        var prompt = ParaphraseSet.Prompt();
        using var model = encoder.LoadedModel(prompt.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer)));
        var meaning = Score(new OfflineAnswerer(new MemoryDebugLog(), model), ParaphraseSet.Prompt());
        var patterns = Score(new OfflineAnswerer(new MemoryDebugLog()), ParaphraseSet.Prompt(withExamples: false));

        output.WriteLine($"by meaning: {meaning.Right}/{meaning.Asked} paraphrases, {meaning.Rejected}/{ParaphraseSet.OffTopic.Length} off-topic to the fallback");
        output.WriteLine($"by patterns alone: {patterns.Right}/{patterns.Asked} paraphrases, {patterns.Rejected}/{ParaphraseSet.OffTopic.Length} off-topic to the fallback");
        output.WriteLine(string.Join("\n", meaning.Misses));
        // The bar is the figure reached (30 of 32, 9 of 10), so a change that loses understanding shows here.
        Assert.True(meaning.Right >= 30, string.Join("\n", meaning.Misses));
        Assert.True(meaning.Rejected >= 9, string.Join("\n", meaning.Misses));
        Assert.True(meaning.Right > 4 * patterns.Right, "meaning should do far better than patterns alone");
    }

    private static (int Right, int Asked, int Rejected, List<string> Misses) Score(OfflineAnswerer answerer, Detective.Story.OpenAIPrompt prompt)
    {
        var misses = new List<string>();
        var right = 0;
        var asked = 0;
        foreach (var topic in ParaphraseSet.Topics)
        {
            foreach (var question in topic.Paraphrases)
            {
                asked++;
                var choice = answerer.Choose(prompt, question);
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
        foreach (var question in ParaphraseSet.OffTopic)
        {
            var choice = answerer.Choose(prompt, question);
            if (choice.Answer == ParaphraseSet.Fallback)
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
