/*
 * Holds the housekeeper's conversation as fixed data and turns it into an OpenAIPrompt. Each topic
 * serves two sides of a test: its pattern, examples and answer go into an OfflineReply, while its
 * paraphrases stay out of the prompt and are used as questions. Topic order becomes reply order,
 * which matters where the first matching pattern decides. Prompt(false) gives the replies empty
 * example lists, so the same story can be scored by patterns alone. Each call builds a new prompt,
 * so a test that changes one does not affect the next.
 */
using Detective.Story;

namespace Detective.Tests.Ai;

/// <summary>
/// A housekeeper questioned about her master's death: eight topics, each with the examples an author would write
/// and the pattern an author would have written before examples existed, then four questions per topic in other
/// words, and ten questions she has no answer for.
/// </summary>
public static class ParaphraseSet
{
    /// <summary>
    /// Scoring recognises a rejected question by comparing the answer with this text, so it must
    /// differ from every topic's answer; otherwise a wrong topic would count as a proper rejection.
    /// </summary>
    public const string Fallback = "I only keep the house, sir. Ask me about the body, the keys or last night.";

    /// <summary>
    /// Keep answers distinct, since scoring identifies a topic by its answer, and keep paraphrases
    /// out of the examples, or the test would measure recall of known wording. Patterns are regular
    /// expressions without word boundaries, which limits what they can tell apart: "Which relative
    /// will be rich now?" contains "will" and lands on the right topic, but "when the clock struck
    /// twelve" contains "lock", from the key topic, although it belongs to the alibi one. Adding or
    /// removing a paraphrase changes the total behind the bar in OfflineUnderstandingTests.
    /// </summary>
    public static readonly (string Match, string[] Examples, string Answer, string[] Paraphrases)[] Topics =
    [
        ("body|found|discover",
            ["Who found the body?", "How was the body discovered?", "Who discovered him dead?", "When did you find Mr Harrow?", "Who was the first to see him after it happened?"],
            "I found him myself, at dawn, at the foot of the study stairs.",
            ["Whose was the first face to see the corpse?", "Which person came upon him lying there?", "Tell me who stumbled on the dead man.", "Who was it that first saw him after he passed?"]),
        ("weapon|killed with",
            ["What was he killed with?", "What was the murder weapon?", "What was used to hit him?", "How was he murdered?", "What caused his death?"],
            "A brass candlestick, the one from the study mantel.",
            ["What did the murderer use on him?", "Which object ended his life?", "Do you know what struck him down?", "What instrument took his life?"]),
        ("where were you|alibi|last night",
            ["Where were you last night?", "What were you doing at midnight?", "Can anyone vouch for you?", "What is your alibi?", "Where were you when he died?"],
            "In the kitchen until eleven, then in bed. Cook can say so.",
            ["Account for your movements yesterday evening.", "Where had you gone when the clock struck twelve?", "Is there someone who can confirm your whereabouts?", "What kept you busy late that night?"]),
        ("employer|like him|get on",
            ["How did you get on with Mr Harrow?", "Did you like your employer?", "What was he like to work for?", "What was your relationship with him?", "Were you on good terms with the master?"],
            "He was a hard master, but fair. Twenty years I served him.",
            ["Was he a good boss to you?", "Were you fond of the old man?", "Describe your relations with the deceased.", "Did you two get along?"]),
        ("will|inherit|money",
            ["Who inherits his money?", "Who benefits from his death?", "What is in the will?", "Who is his heir?", "Who profits now he is dead?"],
            "The nephew, Edmund, gets the house and nearly all of it.",
            ["Who stands to gain now that he's gone?", "Who gets the estate?", "Which relative will be rich now?", "Was a testament left, and to whom?"]),
        ("visit|guest|stranger",
            ["Did anyone visit the house that evening?", "Were there any guests?", "Did you see a stranger?", "Did anybody come to the door?", "Was there a visitor last night?"],
            "A man in a grey coat called at nine and left by the garden gate.",
            ["Did somebody call at the door that night?", "Any callers after dark?", "Was an unfamiliar person around the place?", "Who came by in the evening?"]),
        ("key|locked|lock",
            ["Who has keys to the study?", "Was the study locked?", "How did the killer get in?", "Could anyone else get into the study?", "Was the door forced?"],
            "Only the master and I have keys, and mine never left my apron.",
            ["Could a person have entered the room without a key?", "Who else can open the study?", "Was the door to his room secured?", "How did the murderer get inside the room?"]),
        ("argue|quarrel|shout",
            ["Did he argue with anyone?", "Was there a quarrel?", "Did you hear shouting?", "Did he have any enemies?", "Was he on bad terms with someone?"],
            "He and Edmund shouted at each other in the library on Sunday.",
            ["Had he fallen out with somebody?", "Were there raised voices in the house?", "Did he have a row with anyone recently?", "Was anyone angry with him that day?"]),
    ];

    /// <summary>
    /// None of these contains a topic's pattern, so patterns alone would send them all to the
    /// fallback. The difficulty is for matching by examples: "Do you like cats?" is worded much
    /// like "Did you like your employer?" and must still be rejected. The number of entries is the
    /// total against which the rejection bar is set.
    /// </summary>
    public static readonly string[] OffTopic =
    [
        "What's your favourite colour?", "Do you like cats?", "What is the capital of France?", "Can you sing me a song?",
        "How's the weather tomorrow?", "What's two plus two?", "Tell me a joke.", "Do you play chess?",
        "What music do you enjoy?", "Have you ever been to the seaside?",
    ];

    /// <summary>The housekeeper's prompt; without examples it is the same story answered by patterns alone.</summary>
    public static OpenAIPrompt Prompt(bool withExamples = true) => new()
    {
        Name = "Questioned",
        OfflineReplies = [.. Topics.Select(t => new OfflineReply { Match = t.Match, Examples = withExamples ? [.. t.Examples] : [], Answer = t.Answer })],
        OfflineFallback = Fallback,
    };
}
