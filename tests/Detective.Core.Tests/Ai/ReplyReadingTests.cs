/*
 * Checks how CompletionReply.ReadAnswer gets the answer out of a response body, with null meaning
 * that there is none. The answer belongs to the first choice; its "text" stands in when "message"
 * is not an object or its content is null. Empty content is still an answer, distinct from null.
 * The whole body must be valid JSON, so trailing characters or a cut end discard an answer already
 * seen.
 */
using Detective.Ai;

namespace Detective.Tests.Ai;

public sealed class ReplyReadingTests
{
    /// <summary>
    /// A repeated member replaces the earlier one whole, without merging: a second, empty "choices"
    /// gives null although the first held "old", and a second "message" without content drops the
    /// "a".
    /// </summary>
    [Theory]
    [InlineData("""{"choices":[{"message":{"role":"assistant","content":"In the pantry."}}]}""", "In the pantry.")]
    [InlineData("""{"choices":[{"text":"Prompt-style."}]}""", "Prompt-style.")]
    [InlineData("""{"choices":[{"message":{"content":null},"text":"The text then."}]}""", "The text then.")]
    [InlineData("""{"choices":[{"message":"not an object","text":"The text then."}]}""", "The text then.")]
    [InlineData("""{"choices":[{"message":{"content":""}}]}""", "")]
    [InlineData("""{"choices":[{"message":{"content":"Caf\u00e9 \"quoted\"\n"}}]}""", "Café \"quoted\"\n")]
    [InlineData("""{"usage":{"a":[1,{"b":2}]},"choices":[{"index":0,"message":{"content":"After nesting."}},{"text":"second"}],"id":"x"}""", "After nesting.")]
    [InlineData("""{"choices":[{"message":{"content":"first","content":"last"}}]}""", "last")]
    [InlineData("""{"choices":[{"text":"old"}],"choices":[{"text":"new"}]}""", "new")]
    [InlineData("""{"choices":[{"text":"old"}],"choices":[]}""", null)]
    [InlineData("""{"choices":[{"message":{"content":"a"},"message":{"role":"assistant"}}]}""", null)]
    [InlineData("""{"choices":["text",{"text":"second"}]}""", null)]
    [InlineData("""{"choices":{"text":"not an array"}}""", null)]
    [InlineData("""[{"choices":[{"text":"root is an array"}]}]""", null)]
    [InlineData("""{"choices":[{"text":"then garbage"}]} x""", null)]
    [InlineData("""{"choices":[{"text":"cut""", null)]
    [InlineData("""{"choices":[{"text":"a"}],}""", null)]
    [InlineData("", null)]
    [InlineData("""{"choices":[{"text":"half a pair \ud800 escaped"}]}""", null)]
    public void The_first_choice_gives_the_answer_as_a_parsed_document_reads_it(string body, string? answer)
    {
        Assert.Equal(answer, CompletionReply.ReadAnswer(body));
    }

    [Fact]
    public void A_body_that_is_not_valid_text_has_no_answer()
    {
        // Made here: attribute arguments cannot carry a lone surrogate.
        var lone = '\uD800'.ToString();

        Assert.Null(CompletionReply.ReadAnswer("{\"choices\":[{\"text\":\"lone " + lone + " surrogate\"}]}"));
        // Here the surrogate stands outside any JSON string, before the object begins.
        Assert.Null(CompletionReply.ReadAnswer(lone + "{}"));
    }
}
