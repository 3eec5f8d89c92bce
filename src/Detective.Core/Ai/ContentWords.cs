namespace Detective.Ai;

/// <summary>
/// The words of a text that carry its meaning, lower-cased and cut to a rough stem, so "killed", "kills" and
/// "killing" meet, and "the", "did" and "you" are left out. English only, as the built-in stories are.
/// </summary>
public static class ContentWords
{
    private static readonly HashSet<string> StopWords = new(StringComparer.Ordinal)
    {
        "a", "about", "above", "after", "again", "all", "am", "an", "and", "any", "are", "as", "at", "be", "been",
        "before", "being", "but", "by", "can", "could", "did", "do", "does", "doing", "done", "for", "from", "had",
        "has", "have", "having", "he", "her", "here", "hers", "herself", "him", "himself", "his", "how", "i", "if",
        "in", "into", "is", "it", "its", "itself", "just", "me", "might", "more", "most", "must", "my", "myself",
        "no", "nor", "not", "now", "of", "off", "on", "once", "only", "or", "other", "our", "ours", "out", "over",
        "please", "shall", "she", "should", "so", "some", "such", "tell", "than", "that", "the", "their", "theirs",
        "them", "then", "there", "these", "they", "this", "those", "through", "to", "too", "up", "us", "very", "was",
        "we", "were", "what", "which", "while", "will", "with",
        "would", "you", "your", "yours", "yourself", "s", "t", "d", "ll", "m", "re", "ve", "don", "didn", "doesn",
        "isn", "wasn", "weren", "won", "wouldn", "couldn", "hasn", "haven", "hadn", "also", "yes", "ok", "okay",
        "know", "thing", "things", "anything", "something", "get", "got", "let", "really", "say", "said", "sir",
        "madam", "miss", "mr", "mrs", "one",
    };

    // Question words and the words that ask the same thing in other ways meet in one token ("whereabouts" asks "where"),
    // so the kind of question counts as evidence; how rare it is among the replies decides how much.
    private static readonly Dictionary<string, string> Concepts = new(StringComparer.Ordinal)
    {
        ["where"] = "?where", ["whereabouts"] = "?where", ["wherever"] = "?where",
        ["when"] = "?when", ["whenever"] = "?when", ["time"] = "?when", ["hour"] = "?when", ["moment"] = "?when",
        ["who"] = "?who", ["whom"] = "?who", ["whose"] = "?who", ["someone"] = "?who", ["somebody"] = "?who",
        ["anyone"] = "?who", ["anybody"] = "?who", ["person"] = "?who", ["people"] = "?who",
        ["why"] = "?why", ["reason"] = "?why", ["motive"] = "?why",
    };

    /// <summary>The distinct stems of the text's content words, in order of first appearance.</summary>
    public static string[] Stems(string text)
    {
        var stems = new List<string>();
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var letter = i < text.Length && char.IsLetterOrDigit(text[i]);
            if (letter && start < 0)
            {
                start = i;
            }
            else if (!letter && start >= 0)
            {
                var word = text[start..i].ToLowerInvariant();
                start = -1;
                if (!StopWords.Contains(word) && (Concepts.GetValueOrDefault(word) ?? Stem(word)) is var stem && !stems.Contains(stem))
                {
                    stems.Add(stem);
                }
            }
        }

        return [.. stems];
    }

    /// <summary>Whether two stems stand for one word: equal, or one begins the other and is long enough to mean it ("relation", "relationship").</summary>
    public static bool Meet(string a, string b) =>
        a.Length <= b.Length
            ? b.StartsWith(a, StringComparison.Ordinal) && (a.Length == b.Length || a.Length >= 5)
            : a.StartsWith(b, StringComparison.Ordinal) && b.Length >= 5;

    /// <summary>A rough English stem: common endings cut, never below three letters.</summary>
    public static string Stem(string word)
    {
        ReadOnlySpan<string> endings = ["ingly", "edly", "ings", "ing", "ness", "ment", "ies", "ied", "ers", "est", "ed", "er", "ly", "es", "s", "e", "y"];
        foreach (var ending in endings)
        {
            if (word.Length - ending.Length >= 3 && word.EndsWith(ending, StringComparison.Ordinal) && !word.EndsWith("ss", StringComparison.Ordinal))
            {
                var stem = word[..^ending.Length];

                // "stopped" and "stopping" meet "stop"; "called" keeps the "ll" of "call".
                if (stem.Length >= 4 && stem[^1] == stem[^2] && stem[^1] is not ('l' or 's' or 'z' or 'f') && ending is "ing" or "ed" or "er" or "ers" or "est")
                {
                    stem = stem[..^1];
                }

                return stem;
            }
        }

        return word;
    }
}
