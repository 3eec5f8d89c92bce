/*
 * Runs whole play scripts through PlayCommand without a window and checks the exit code, the
 * transcript and the error text. Play writes the script into a temporary folder, runs it offline
 * on the content next to the test assembly, and returns what was captured. xUnit builds a new
 * instance per test, so the constructor and Dispose give each test its own folder.
 */
using Detective.Cli;

namespace Detective.Tests.Screens;

/// <summary>The chat commands end to end: the headless runner on the game's own content.</summary>
[Collection("GameManager")]
public sealed class ChatScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-chat-" + Guid.NewGuid().ToString("N"));

    public ChatScriptTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_script_talks_to_agatha_and_finds_the_conversation_again_when_it_comes_back()
    {
        var (exit, output, errors) = Play("""
            press Next
            press Next
            open messages
            expect \[list\] Agatha
            select Agatha
            expect \[Agatha\] There you are, Detective\. Kettle's on
            say hello
            expect \[Agatha\] There you are
            back
            select Agatha
            expect \[you\] hello
            back
            select Nobody
            """);

        // The last line names nobody in the list, so the run ends with exit code 2. It is the
        // thirteenth line of the script, and the error also lists who could have been selected.
        Assert.Equal(2, exit);
        Assert.Contains("script.txt:13: no list item or inventory cell \"Nobody\"", errors, StringComparison.Ordinal);
        Assert.Contains("listed: Agatha", errors, StringComparison.Ordinal);
        // One question was asked, which takes the energy from 25 to 24.
        Assert.Contains("[energy] 24", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("open messages\nopen nothing", "script.txt:4: open: unknown screen \"nothing\"")]
    [InlineData("say hello", "script.txt:3: no open chat to type into")]
    [InlineData("chat", "script.txt:3: no inventory item to chat with")]
    public void A_chat_command_without_its_screen_fails_and_says_why(string script, string message)
    {
        var (exit, _, errors) = Play("press Next\npress Next\n" + script);

        Assert.Equal(2, exit);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    private (int Exit, string Output, string Errors) Play(string script)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The data folder lies under the test's own folder, so a run finds no state stored by
        // another test.
        string[] args = ["--offline", "--data", Path.Combine(_dir, "data"), "--content", Path.Combine(AppContext.BaseDirectory, "content"), "--script", file];
        var exit = PlayCommand.Run(args, TextReader.Null, output, errors, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
        return (exit, output.ToString(), errors.ToString());
    }
}
