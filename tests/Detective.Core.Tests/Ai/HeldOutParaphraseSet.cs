/*
 * Supplies a fixed story for judging the offline answerer: a prompt to load, and questions to put
 * to it. Prompt turns each topic into one OfflineReply in the same order, so a topic's index is
 * also its reply's index, and it copies the examples into a new prompt on each call. Paraphrases
 * and OffTopic stay out of the prompt; a paraphrase should get its own topic's Answer, and an
 * off-topic question should get Fallback. Leaving the examples out gives replies that only their
 * Match patterns can choose.
 */
using Detective.Story;

namespace Detective.Tests.Ai;

/// <summary>
/// A stage manager questioned after the leading lady was poisoned in her dressing room: eight topics with the examples
/// an author would write, four questions per topic in other words, and ten she has no answer for. Written apart from
/// <see cref="ParaphraseSet"/> and never tuned against, so it shows whether the answerer's figures hold for a story it
/// was not fitted to.
/// </summary>
public static class HeldOutParaphraseSet
{
    /// <summary>
    /// Differs from every topic's Answer, so the text alone shows whether a reply was chosen. Keep
    /// it distinct when editing either.
    /// </summary>
    public const string Fallback = "I run the stage, Inspector, not the gossip. Ask me about the dressing room, the cast or the interval.";

    /// <summary>
    /// Order matters when patterns decide, because the first one that holds on whole words wins:
    /// "Where were you at the time?" is an example of the last topic, yet "time" in the third
    /// topic's Match catches it first. No paraphrase contains a Match word of any topic, so
    /// patterns alone find nothing for them and a right answer has to come from the examples. Keep
    /// new paraphrases free of those words, and do not repeat an example, or the question no longer
    /// tests other wording.
    /// </summary>
    public static readonly (string Match, string[] Examples, string Answer, string[] Paraphrases)[] Topics =
    [
        ("poison|drink|glass",
            ["What was she poisoned with?", "What was in her glass?", "How was the poison given to her?", "What did she drink before she collapsed?", "Where did the poison come from?"],
            "Bitter almonds in her tea. The cup was on her dressing table.",
            ["What substance made her ill?", "Which toxin did they use on her?", "How did the stuff get into her system?", "What had she swallowed?"]),
        ("dressing room|room|door",
            ["Who went into her dressing room?", "Was her dressing room locked?", "Who had access to her room?", "Did anyone enter her room during the show?", "Who has the key to her dressing room?"],
            "Only her dresser and the boy with the flowers went in. The door is never locked.",
            ["Which people were allowed backstage near her quarters?", "Could an outsider have slipped into where she changed?", "Was she alone while she got ready?", "Who came and went where she kept her costumes?"]),
        ("interval|when|time",
            ["When did she fall ill?", "What time did it happen?", "When did she collapse?", "At what point in the play did she fall?", "How long after the interval did it happen?"],
            "Ten minutes into the second act, during her big speech.",
            ["At which moment of the performance did things go wrong?", "How far into the evening was it?", "Was it before or after the break?", "Tell me the hour she went down."]),
        ("understudy|replace|role",
            ["Who is her understudy?", "Who takes over her part now?", "Who replaces her in the play?", "Who will play her role?", "Who wanted her role?"],
            "Miss Lark, her understudy. She goes on tomorrow night.",
            ["Who steps into the lead now?", "Which actress gains the most from this?", "Is there someone ready to perform in her place?", "Who was waiting in the wings for her chance?"]),
        ("enemy|hate|rival",
            ["Did she have any enemies?", "Who hated her?", "Did anyone in the company dislike her?", "Did she have a rival?", "Who would want to hurt her?"],
            "Half the company, if I'm honest. She was cruel to the chorus girls.",
            ["Was she popular with the other players?", "Who bore a grudge against the star?", "Were people jealous of the woman?", "Did the cast resent her?"]),
        ("flowers|bouquet|gift",
            ["Who sent her flowers?", "Where did the bouquet come from?", "Did she receive any gifts?", "Was there a card with the flowers?", "Who delivered the roses?"],
            "A bouquet of lilies came at seven, no card, delivered by a boy I didn't know.",
            ["Did an admirer leave her anything?", "What presents arrived for her tonight?", "Who brought the blooms to her?", "Had anything been left for her before the curtain?"]),
        ("husband|married|marriage",
            ["Is she married?", "Was her husband here tonight?", "Tell me about her husband.", "How was her marriage?", "Where was her husband during the show?"],
            "Mr Vane sat in box four all night. They hadn't spoken in weeks.",
            ["Did her spouse come to the theatre?", "Were things happy at home for her?", "Who was the man she wed?", "Was her partner in the audience?"]),
        ("where were you|vouch|alibi",
            ["Where were you during the second act?", "What were you doing when she collapsed?", "Can anyone vouch for you?", "Where were you at the time?", "Were you near her room?"],
            "At the prompt desk in the wings, calling cues. Forty people saw me.",
            ["Account for your own movements this evening.", "Where exactly did you stand as the play went on?", "Is there a witness to where you were?", "What was your job while the curtain was up?"]),
    ];

    /// <summary>
    /// No Match pattern holds on these as a whole word: "What is seven times eight?" has "time"
    /// only inside "times". Several open with the same question words as the examples, such as "Who
    /// won the cricket?" beside "Who hated her?", so they also show whether such words alone are
    /// enough to draw a wrong answer. A new entry should fit none of the topics and avoid their
    /// Match words.
    /// </summary>
    public static readonly string[] OffTopic =
    [
        "Do you like dogs?", "What's the best restaurant in town?", "How old is the moon?", "Can you lend me a pound?",
        "Will it rain this weekend?", "What is seven times eight?", "Do you know any good riddles?", "Who won the cricket?",
        "What's your favourite book?", "Have you ever ridden a horse?",
    ];

    /// <summary>The stage manager's prompt; without examples it is the same story answered by patterns alone.</summary>
    public static OpenAIPrompt Prompt(bool withExamples = true) => new()
    {
        Name = "Questioned",
        OfflineReplies = [.. Topics.Select(t => new OfflineReply { Match = t.Match, Examples = withExamples ? [.. t.Examples] : [], Answer = t.Answer })],
        OfflineFallback = Fallback,
    };
}
