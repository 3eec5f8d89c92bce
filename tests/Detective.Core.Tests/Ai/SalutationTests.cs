/*
 * Checks that a greeting does not get in the way of the question that follows it. The first test
 * calls Salutation.Strip directly; the second asks OfflineAnswerer, with the sentence model
 * loaded, and looks at which reply it chooses. Together they fix the rule that a greeting is
 * dropped before a question but kept when it is the whole message.
 */
using Detective.Ai;
using Detective.Story;

namespace Detective.Tests.Ai;

/// <summary>A greeting before a question is not what the player asks.</summary>
[Collection("SentenceModel")]
public sealed class SalutationTests(SentenceEncoderFixture encoder)
{
    /// <summary>
    /// The unchanged rows mark the limits: "Hiding" merely begins with "hi", "evening tide" is no
    /// greeting, and "Good morning, Agatha!" would leave nothing. Later commas belong to the
    /// question, as in "what is it, exactly?".
    /// </summary>
    [Theory]
    [InlineData("hi agatha, who r u and what do i do?", "who r u and what do i do?")]
    [InlineData("Morning Agatha, anything interesting in the post?", "anything interesting in the post?")]
    [InlineData("Good evening, Mr Voss. Where were you at eleven?", "Where were you at eleven?")]
    [InlineData("Hello there! Whose handcart is it?", "Whose handcart is it?")]
    [InlineData("hey - what happened here", "what happened here")]
    [InlineData("Hello, what is it, exactly?", "what is it, exactly?")]
    [InlineData("hi what do you know", "what do you know")]
    [InlineData("hello", "hello")]
    [InlineData("Good morning, Agatha!", "Good morning, Agatha!")]
    [InlineData("Hiding the key was clever.", "Hiding the key was clever.")]
    [InlineData("Where were you?", "Where were you?")]
    [InlineData("evening tide when does it turn", "evening tide when does it turn")]
    [InlineData("Morning, any news?", "any news?")]
    public void A_leading_greeting_and_the_name_after_it_are_left_out_unless_nothing_else_is_said(string message, string asked) =>
        Assert.Equal(asked, Salutation.Strip(message));

    [Fact]
    public void A_greeting_before_a_question_gets_the_question_answered_and_a_greeting_alone_the_hello()
    {
        // The replies have examples but no patterns. "hey agatha" is there to compete: it is close
        // to the opening of "hi agatha, who r u?", which must still reach the second reply.
        var prompt = new OpenAIPrompt
        {
            OfflineReplies =
            [
                new OfflineReply { Examples = ["hello", "hi there", "good morning", "hey agatha"], Answer = "Morning, Detective." },
                new OfflineReply { Examples = ["who are you?", "what is your job here?", "tell me about yourself"], Answer = "Agatha, your secretary." },
                new OfflineReply { Examples = ["what came in the post?", "any letters today?", "is there any mail?"], Answer = "Two letters on your desk." },
            ],
            OfflineFallback = "Ask me about the post.",
        };
        using var model = encoder.LoadedModel(prompt.OfflineReplies.SelectMany(r => r.Examples));
        var answerer = new OfflineAnswerer(new Detective.Diagnostics.MemoryDebugLog(), model);

        Assert.Equal("Agatha, your secretary.", answerer.Choose(prompt, "hi agatha, who r u?").Answer);
        Assert.Equal("Two letters on your desk.", answerer.Choose(prompt, "Morning Agatha, what came in the post?").Answer);
        // With no question after it, the greeting itself has to match the first reply's examples.
        Assert.Equal("Morning, Detective.", answerer.Choose(prompt, "Good morning, Agatha!").Answer);
    }
}
