using Detective.Story;

namespace Detective.Ai;

/// <summary>
/// What the offline answerer needs of one prompt's replies, worked out once: the stems of each reply's examples
/// and answer, how rare each stem is among the replies, and every example text with the reply it belongs to.
/// </summary>
internal sealed class OfflineReplyIndex
{
    public OfflineReplyIndex(IReadOnlyList<OfflineReply> replies, string fallback)
    {
        Replies = replies;
        Fallback = fallback;
        ExampleStems = new HashSet<string>[replies.Count];
        AnswerStems = new HashSet<string>[replies.Count];
        var examples = new List<string>();
        var owners = new List<int>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 0; r < replies.Count; r++)
        {
            ExampleStems[r] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var example in replies[r].Examples)
            {
                if (example.Trim().Length == 0)
                {
                    continue;
                }

                examples.Add(example);
                owners.Add(r);
                ExampleStems[r].UnionWith(ContentWords.Stems(example));
            }

            AnswerStems[r] = [.. ContentWords.Stems(replies[r].Answer)];
            foreach (var stem in ExampleStems[r].Union(AnswerStems[r]))
            {
                counts[stem] = counts.GetValueOrDefault(stem) + 1;
            }
        }

        Examples = [.. examples];
        ExampleCounts = [.. Enumerable.Range(0, replies.Count).Select(r => owners.Count(o => o == r))];
        Answers = [.. replies.Select(r => r.Answer)];
        ExampleOwners = [.. owners];
        HasExamples = Examples.Length > 0;

        // A stem that few replies share tells them apart; one that no reply has weighs most, so an off-topic word pulls every score down.
        UnknownWeight = MathF.Log(1 + (2f * Math.Max(1, replies.Count)));
        Weights = counts.ToDictionary(c => c.Key, c => MathF.Log(1 + ((float)replies.Count / c.Value)), StringComparer.Ordinal);
    }

    public IReadOnlyList<OfflineReply> Replies { get; }

    /// <summary>The prompt's fallback, which competes with the replies for the questions it already answers.</summary>
    public string Fallback { get; }

    public HashSet<string>[] ExampleStems { get; }

    public HashSet<string>[] AnswerStems { get; }

    /// <summary>Every non-blank example of every reply, in order.</summary>
    public string[] Examples { get; }

    /// <summary>How many non-blank examples each reply has.</summary>
    public int[] ExampleCounts { get; }

    /// <summary>Each reply's answer, whose meaning counts beside its examples'.</summary>
    public string[] Answers { get; }

    /// <summary>
    /// How close each example lies to the other replies' examples (the mean of its three nearest), once the vectors are
    /// known: an example that resembles everything would otherwise draw every question to its reply.
    /// </summary>
    public float[]? Crowding { get; set; }

    /// <summary>The reply index of each of <see cref="Examples"/>.</summary>
    public int[] ExampleOwners { get; }

    public bool HasExamples { get; }

    public float UnknownWeight { get; }

    public Dictionary<string, float> Weights { get; }

    /// <summary>The part of the message's content words, by weight, found in each reply (answer words count half).</summary>
    public float[] WordScores(string[] stems)
    {
        var scores = new float[Replies.Count];
        var total = 0f;
        foreach (var stem in stems)
        {
            var weight = Weights.GetValueOrDefault(stem, UnknownWeight);
            total += weight;
            for (var r = 0; r < scores.Length; r++)
            {
                if (Has(ExampleStems[r], stem))
                {
                    scores[r] += weight;
                }
                else if (Has(AnswerStems[r], stem))
                {
                    scores[r] += weight / 2;
                }
            }
        }

        if (total > 0)
        {
            for (var r = 0; r < scores.Length; r++)
            {
                scores[r] /= total;
            }
        }

        return scores;
    }

    private static bool Has(HashSet<string> stems, string stem)
    {
        if (stems.Contains(stem))
        {
            return true;
        }

        foreach (var other in stems)
        {
            if (ContentWords.Meet(stem, other))
            {
                return true;
            }
        }

        return false;
    }
}
