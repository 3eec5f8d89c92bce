using Detective.Ai;
using Detective.Hosting;

namespace Detective.Tests.Ai;

public sealed class ServiceTextTests
{
    public static TheoryData<string, string, string> Markdown => new()
    {
        { "bold", "It was **the butler**.", "It was the butler." },
        { "bold with underscores", "It was __the butler__.", "It was the butler." },
        { "italics", "I *never* went there.", "I never went there." },
        { "underscore italics", "I _never_ went there.", "I never went there." },
        { "bold italics", "***Never.***", "Never." },
        { "code", "The file is `ledger.txt`.", "The file is ledger.txt." },
        { "bullets", "I saw:\n* a coat\n  + a hat\n- a cane", "I saw:\n- a coat\n  - a hat\n- a cane" },
        { "heading", "## Alibi\nI was home.", "Alibi\nI was home." },
        { "a word with underscores", "See file_name_here.", "See file_name_here." },
        { "arithmetic", "Two * three is 6 * 1.", "Two * three is 6 * 1." },
        { "a masked secret", "Your key is ***.", "Your key is ***." },
        { "plain", "Nothing to strip.", "Nothing to strip." },
    };

    [Theory]
    [MemberData(nameof(Markdown))]
    public void Markdown_marks_are_stripped_and_their_words_kept(string kind, string text, string expected) =>
        Assert.True(expected == ServiceText.StripMarkdown(text), $"{kind}: \"{ServiceText.StripMarkdown(text)}\"");

    [Fact]
    public void The_settings_secrets_are_the_key_and_the_credentials_in_the_endpoints_longest_first_and_each_is_masked()
    {
        var settings = new GameSettings(
            "sk-canary-0123456789",
            "http://detective:hunter2-password@127.0.0.1:9/v1/chat/completions",
            "http://127.0.0.1:9/v1/completions?api-key=query-secret&v=1",
            GameSettings.DefaultChatModel,
            30,
            offline: false);

        Assert.Equal(["detective:hunter2-password", "sk-canary-0123456789", "hunter2-password", "query-secret"], settings.Secrets);
        Assert.Equal(
            "*** said *** to *** with ***, detective",
            ServiceText.Clean("sk-canary-0123456789 said detective:hunter2-password to query-secret with hunter2-password, detective", settings.Secrets));
    }

    [Theory]
    [InlineData("Your key is sk-CAN", "Your key is ")]
    [InlineData("Your key is sk", "Your key is sk")]
    [InlineData("Your key is sk-CANARY-123456789", "Your key is sk-CANARY-123456789")]
    [InlineData("Plain text", "Plain text")]
    public void A_streamed_answer_holds_back_a_tail_that_may_be_the_start_of_a_secret(string text, string shown) =>
        Assert.Equal(shown, ServiceText.HoldBackSecretStart(text, ["sk-CANARY-123456789"]));
}
