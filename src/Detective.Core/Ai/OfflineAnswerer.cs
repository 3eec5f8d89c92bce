using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Story;

namespace Detective.Ai;

/// <summary>
/// Chooses the authored offline reply that means what the player asked. Each reply scores the closeness of its
/// nearest example question to the message (by the sentence model), plus the share of the message's content words
/// it has, plus a bonus when its pattern holds on whole words; below <see cref="MeaningThreshold"/> the prompt's
/// fallback is given. Until the model is loaded the words and patterns decide alone, against <see cref="WordThreshold"/>.
/// A prompt without examples keeps the authored order: the first reply whose pattern holds.
/// The same message against the same content always gives the same choice. Given the answers already said in this
/// conversation, a reply within <see cref="FollowUpMargin"/> of the best that was not said yet is preferred to saying one again.
/// </summary>
public sealed class OfflineAnswerer(IDebugLog log, SentenceModel? model = null)
{
    /// <summary>The answer when the prompt has no matching reply and no fallback.</summary>
    public const string NeutralAnswer = "I have nothing to say about that.";

    public const float MeaningThreshold = 0.3f;
    public const float WordThreshold = 0.4f;

    /// <summary>How far below the best a reply not yet given may score and still be given instead of a repeat.</summary>
    public const float FollowUpMargin = 0.05f;

    // What the answer's closeness, the shared words and a holding pattern add to the nearest example's closeness,
    // how much an example's crowding takes away, and what a pattern adds to the words alone.
    private const float AnswerWeight = 0.5f;
    private const float WordWeight = 0.5f;
    private const float PatternBonus = 0.15f;
    private const float CrowdingWeight = 0.5f;
    private const float WordsOnlyPatternBonus = 0.5f;
    private const int CrowdingNeighbours = 3;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Regex?> _patterns = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<List<OfflineReply>, OfflineReplyIndex> _indexes = [];

    public SentenceModel? Model => model;

    /// <summary>Whether choosing for this prompt would run the sentence model (so a caller can keep it off the game thread).</summary>
    public bool UsesModel(OpenAIPrompt? prompt) => prompt is not null && model is { IsLoaded: true } && Index(prompt).HasExamples;

    /// <param name="given">The answers already given in this conversation, oldest first; none: a fresh conversation.</param>
    public OfflineChoice Choose(OpenAIPrompt? prompt, string message, IReadOnlyCollection<string>? given = null)
    {
        if (prompt is null)
        {
            return new OfflineChoice(NeutralAnswer, -1, false, 0, -1, 0, 0, OfflineChoiceWay.Patterns);
        }

        var fallback = prompt.OfflineFallback.Length > 0 ? prompt.OfflineFallback : NeutralAnswer;
        var index = Index(prompt);
        if (!index.HasExamples)
        {
            return ByPatterns(prompt.OfflineReplies, message, fallback);
        }

        // A reply with a pattern and no examples is the author's certain word (a scripted line of another entity, say):
        // the first that holds is given, as before examples existed.
        for (var r = 0; r < prompt.OfflineReplies.Count; r++)
        {
            if (index.ExampleCounts[r] == 0 && Holds(prompt.OfflineReplies[r].Match, message))
            {
                return new OfflineChoice(prompt.OfflineReplies[r].Answer, r, true, 1, -1, 0, 1, OfflineChoiceWay.Patterns);
            }
        }

        // The question, not the greeting before it, is what is asked; a scripted line above is matched whole.
        message = Salutation.Strip(message);

        // Once the model is loaded the prompt's own texts are embedded now if the worker has not reached them.
        var ready = model is { IsLoaded: true };
        var words = index.WordScores(ContentWords.Stems(message));
        var scores = new float[words.Length];
        if (ready)
        {
            var closeness = Closeness(index, message);
            for (var r = 0; r < scores.Length; r++)
            {
                scores[r] = closeness[r] + (WordWeight * words[r]) + (Holds(prompt.OfflineReplies[r].Match, message) ? PatternBonus : 0);
            }
        }
        else
        {
            for (var r = 0; r < scores.Length; r++)
            {
                scores[r] = words[r] + (Holds(prompt.OfflineReplies[r].Match, message) ? WordsOnlyPatternBonus : 0);
            }
        }

        for (var r = 0; r < scores.Length; r++)
        {
            if (index.ExampleCounts[r] == 0)
            {
                scores[r] = 0;
            }
        }

        var threshold = ready ? MeaningThreshold : WordThreshold;
        var (best, second) = TopTwo(scores);
        var chosen = best >= 0 && scores[best] >= threshold;
        var repeated = -1;
        if (chosen && given is { Count: > 0 } && Said(given, prompt.OfflineReplies[best].Answer) && FreshNear(prompt, scores, best, threshold, given) is var fresh and >= 0)
        {
            repeated = best;
            best = fresh;
            second = repeated;
        }

        return new OfflineChoice(
            chosen ? prompt.OfflineReplies[best].Answer : fallback,
            best,
            chosen,
            best >= 0 ? scores[best] : 0,
            second,
            second >= 0 ? scores[second] : 0,
            threshold,
            ready ? OfflineChoiceWay.Meaning : OfflineChoiceWay.Words,
            repeated);
    }

    private static bool Said(IReadOnlyCollection<string> given, string answer) => given.Any(g => string.Equals(g.Trim(), answer.Trim(), StringComparison.Ordinal));

    // The best-scoring reply not yet given that is near enough the best to mean the question too; the earlier wins a tie.
    private static int FreshNear(OpenAIPrompt prompt, float[] scores, int best, float threshold, IReadOnlyCollection<string> given)
    {
        var fresh = -1;
        for (var r = 0; r < scores.Length; r++)
        {
            if (r != best && scores[r] >= threshold && scores[r] >= scores[best] - FollowUpMargin && !Said(given, prompt.OfflineReplies[r].Answer)
                && (fresh < 0 || scores[r] > scores[fresh]))
            {
                fresh = r;
            }
        }

        return fresh;
    }

    /// <summary>One line for the trace and the ask command: the chosen reply, its score, the runner-up and the threshold.</summary>
    public static string Describe(OpenAIPrompt? prompt, OfflineChoice choice)
    {
        string Reply(int i) => i < 0 || prompt is null ? "none" : $"reply {i + 1} \"{Shorten(prompt.OfflineReplies[i].Answer)}\"";
        var what = choice.Chosen ? Reply(choice.Reply) : $"fallback (best {Reply(choice.Reply)})";
        var line = $"chose {what} score {choice.Score:F2}, runner-up {Reply(choice.RunnerUp)} score {choice.RunnerUpScore:F2}, threshold {choice.Threshold:F2}, by {choice.Way.ToString().ToLowerInvariant()}";
        return choice.Repeated < 0 ? line : $"{line}; the runner-up scored higher but was already given in this conversation";
    }

    private static string Shorten(string text) => text.Length <= 48 ? text : text[..45] + "...";

    private float[] Closeness(OfflineReplyIndex index, string message)
    {
        // In one call, so texts the worker has not reached yet are embedded together, ahead of its next batch.
        var hasFallback = index.Fallback.Length > 0;
        var (vectors, asked) = model!.Vectors([.. index.Examples, .. index.Answers, .. hasFallback ? [index.Fallback] : Array.Empty<string>()], message);
        var examples = vectors[..index.Examples.Length];
        var answers = vectors[index.Examples.Length..(index.Examples.Length + index.Answers.Length)];
        var crowding = index.Crowding ??= Crowding(index, examples, hasFallback ? vectors[^1] : null);
        var closeness = new float[index.Replies.Count];
        Array.Fill(closeness, float.MinValue);
        for (var e = 0; e < examples.Length; e++)
        {
            var r = index.ExampleOwners[e];
            closeness[r] = Math.Max(closeness[r], Dot(asked, examples[e]) - (CrowdingWeight * crowding[e]));
        }

        for (var r = 0; r < closeness.Length; r++)
        {
            closeness[r] = closeness[r] == float.MinValue ? 0 : closeness[r] + (AnswerWeight * Dot(asked, answers[r]));
        }

        return closeness;
    }

    // The fallback counts among the other replies: an example that reads like it would take the fallback's questions.
    private static float[] Crowding(OfflineReplyIndex index, float[][] examples, float[]? fallback)
    {
        var crowding = new float[examples.Length];
        var nearest = new List<float>();
        for (var e = 0; e < examples.Length; e++)
        {
            nearest.Clear();
            if (fallback is not null)
            {
                nearest.Add(Dot(examples[e], fallback));
            }

            for (var o = 0; o < examples.Length; o++)
            {
                if (index.ExampleOwners[o] != index.ExampleOwners[e])
                {
                    nearest.Add(Dot(examples[e], examples[o]));
                }
            }

            nearest.Sort((a, b) => b.CompareTo(a));
            crowding[e] = nearest.Count == 0 ? 0 : nearest.Take(CrowdingNeighbours).Average();
        }

        return crowding;
    }

    private static float Dot(float[] a, float[] b)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length && i < b.Length; i++)
        {
            sum += a[i] * b[i];
        }

        return sum;
    }

    // The highest score and the next, the earlier reply winning a tie.
    private static (int Best, int Second) TopTwo(float[] scores)
    {
        var best = -1;
        var second = -1;
        for (var r = 0; r < scores.Length; r++)
        {
            if (best < 0 || scores[r] > scores[best])
            {
                second = best;
                best = r;
            }
            else if (second < 0 || scores[r] > scores[second])
            {
                second = r;
            }
        }

        return (best, second);
    }

    private OfflineChoice ByPatterns(List<OfflineReply> replies, string message, string fallback)
    {
        for (var r = 0; r < replies.Count; r++)
        {
            if (Holds(replies[r].Match, message))
            {
                var next = -1;
                for (var s = r + 1; s < replies.Count && next < 0; s++)
                {
                    next = Holds(replies[s].Match, message) ? s : -1;
                }

                return new OfflineChoice(replies[r].Answer, r, true, 1, next, next < 0 ? 0 : 1, 1, OfflineChoiceWay.Patterns);
            }
        }

        return new OfflineChoice(fallback, -1, false, 0, -1, 0, 1, OfflineChoiceWay.Patterns);
    }

    private OfflineReplyIndex Index(OpenAIPrompt prompt) =>
        _indexes.GetValue(prompt.OfflineReplies, replies => new OfflineReplyIndex(replies, prompt.OfflineFallback));

    private bool Holds(string pattern, string message)
    {
        if (pattern.Length == 0 || Get(pattern) is not { } regex)
        {
            return false;
        }

        try
        {
            return WholeWordMatch.IsMatch(regex, message);
        }
        catch (RegexMatchTimeoutException)
        {
            log.LogWarning($"Offline reply pattern \"{pattern}\" took too long to match and was skipped.");
            return false;
        }
    }

    private Regex? Get(string pattern)
    {
        lock (_gate)
        {
            if (_patterns.TryGetValue(pattern, out var regex))
            {
                return regex;
            }

            try
            {
                regex = PatternEngine.Create(pattern);
            }
            catch (ArgumentException e)
            {
                log.LogWarning($"Offline reply pattern \"{pattern}\" is not a valid regular expression and is skipped: {e.Message}");
            }

            _patterns[pattern] = regex;
            return regex;
        }
    }
}
