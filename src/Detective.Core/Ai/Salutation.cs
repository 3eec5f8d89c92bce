using System.Text.RegularExpressions;

namespace Detective.Ai;

/// <summary>
/// The greeting a player puts before a question ("hi agatha, who are you?", "Morning, Bess. Any news?"). Left in,
/// it draws the answer to an entity's hello reply, whose examples are nothing but greetings; the question is what
/// is asked.
/// </summary>
public static partial class Salutation
{
    private static readonly HashSet<string> Asking = new(StringComparer.OrdinalIgnoreCase)
    {
        "what", "who", "whom", "whose", "where", "when", "why", "how", "which", "is", "are", "was", "were", "do", "does",
        "did", "can", "could", "would", "will", "have", "has", "had", "i", "i'm", "im", "we", "tell", "any", "anything",
        "got", "so", "and", "please", "about",
    };

    /// <summary>The message without a leading greeting and the name or title after it; the message itself when nothing else is left.</summary>
    public static string Strip(string message)
    {
        var greeting = Greeting().Match(message);
        if (!greeting.Success)
        {
            return message;
        }

        var at = greeting.Length;
        // A name or title after the greeting, closed by a comma or the like: "agatha,", "Mr Voss -", "there!".
        var name = Addressed().Match(message, at);
        if (name.Success && name.Index == at && !name.Groups["words"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(Asking.Contains))
        {
            at += name.Length;
        }
        else if (BareTimeOfDay().IsMatch(greeting.Value))
        {
            // "Evening tide, when is it?" asks about the evening; "Morning, Bess" and "Morning Bess," greet.
            return message;
        }

        var rest = message[at..].Trim();
        return LetterPair().IsMatch(rest) ? rest : message;
    }

    [GeneratedRegex(
        @"^\s*(?:(?:hi+|hiya|hello+|hallo|hey+|howdy|greetings|ahoy|oi|yo|evening|morning|afternoon|good\s+(?:morning|afternoon|evening|day))\b[\s,!.:;\-]*)+",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Greeting();

    [GeneratedRegex(@"\G(?<words>(?:[\p{L}'.]+ +){0,2}[\p{L}'.]+) *(?:[,!.:;\-]+\s*|$)", RegexOptions.CultureInvariant)]
    private static partial Regex Addressed();

    [GeneratedRegex(@"^\s*(?:morning|evening|afternoon)\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BareTimeOfDay();

    [GeneratedRegex(@"\p{L}{2}")]
    private static partial Regex LetterPair();
}
