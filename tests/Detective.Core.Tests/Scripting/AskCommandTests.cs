using Detective.Ai;
using Detective.Cli;
using Detective.Tests.Ai;

namespace Detective.Tests.Scripting;

[Collection("SentenceModel")]
public sealed class AskCommandTests(SentenceEncoderFixture encoder) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("detective-ask-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Ask_prints_the_chosen_reply_its_score_the_runner_up_and_the_threshold_and_leaves_the_vectors_cached()
    {
        var output = new StringWriter();

        var exit = AskCommand.Run(
            ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "jory penhallow", "Were you out with your sweetheart?"],
            output,
            TextWriter.Null,
            encoder.Factory);

        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Jory Penhallow (Default): All right, I was at the Crooked Eel with Polly", lines[0]);
        Assert.Matches(@"^chose reply 2 "".*"" score \d\.\d\d, runner-up reply \d "".*"" score \d\.\d\d, threshold 0\.30, by meaning$", lines[1]);
        Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
    }

    [Theory]
    [InlineData("--entity", "Nobody", "no entity \"Nobody\" in \"The Saltmere Figurehead\"; its entities are \"Edda Loame\"")]
    [InlineData("--prompt", "Asleep", "no prompt \"Asleep\" of \"Jory Penhallow\"; its prompts are \"Default\"")]
    public void An_unknown_name_is_refused_with_the_names_there_are(string option, string value, string says)
    {
        List<string> args = ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "Jory Penhallow", "Hello?"];
        var at = args.IndexOf(option);
        if (at < 0)
        {
            args.InsertRange(args.Count - 1, [option, value]);
        }
        else
        {
            args[at + 1] = value;
        }

        var refused = Assert.Throws<ArgumentException>(() => AskCommand.Run([.. args], TextWriter.Null, TextWriter.Null, encoder.Factory));

        Assert.StartsWith(says, refused.Message);
    }
}
