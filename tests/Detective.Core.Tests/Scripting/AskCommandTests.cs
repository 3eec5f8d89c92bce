/*
 * Runs the ask command on the real content folder and checks its printed answers and its refusals.
 * Each test calls AskCommand.Run with its own temporary data folder and the shared encoder from
 * the fixture, so replies are chosen by meaning with the actual sentence model. Successful runs
 * are judged by exit code and output lines; wrong arguments surface as an ArgumentException and
 * not as an exit code.
 */
using Detective.Ai;
using Detective.Cli;
using Detective.Tests.Ai;

namespace Detective.Tests.Scripting;

[Collection("SentenceModel")]
public sealed class AskCommandTests(SentenceEncoderFixture encoder) : IDisposable
{
    /// <summary>
    /// A new folder for each test, so the count of cached vector files starts at zero.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("detective-ask-").FullName;

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Ask_prints_the_chosen_reply_its_score_the_runner_up_and_the_threshold_and_leaves_the_vectors_cached()
    {
        var output = new StringWriter();

        // The entity is typed in lower case and printed as Jory Penhallow, so names are matched
        // without regard to case.
        var exit = AskCommand.Run(
            ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "jory penhallow", "Were you out with your sweetheart?"],
            output,
            TextWriter.Null,
            encoder.Factory);

        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Jory Penhallow (Default): Polly? She's soft on me", lines[0]);
        // The chosen reply, the threshold and the method are fixed; the scores and the runner-up
        // are matched by shape only.
        Assert.Matches(@"^chose reply 2 "".*"" score \d\.\d\d, runner-up reply \d "".*"" score \d\.\d\d, threshold 0\.30, by meaning$", lines[1]);
        Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
    }

    [Fact]
    public void A_file_of_questions_to_several_entities_is_answered_in_one_run_with_a_tally()
    {
        var questions = Path.Combine(_data, "questions.txt");
        // The line with # and the blank one are skipped, which leaves two questions in the file.
        File.WriteAllLines(questions, ["# what players asked", "Were you out with your sweetheart?", "", "What's the capital of France?"]);
        var output = new StringWriter();

        var exit = AskCommand.Run(
            ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "Jory Penhallow", "--entity", "Edda Loame", "--questions", questions, "Who are you?"],
            output,
            TextWriter.Null,
            encoder.Factory);

        Assert.Equal(0, exit);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // Questions from the file come before the one on the command line. Distinct makes the
        // check hold even if a question is printed once for each entity.
        Assert.Equal(
            ["> Were you out with your sweetheart?", "> What's the capital of France?", "> Who are you?"],
            lines.Where(l => l.StartsWith("> ", StringComparison.Ordinal)).Distinct());
        // Three questions to two entities make 6 choices, 3 of them by Edda Loame.
        Assert.Equal(6, lines.Count(l => l.StartsWith("chose ", StringComparison.Ordinal)));
        Assert.Equal(3, lines.Count(l => l.StartsWith("Edda Loame (", StringComparison.Ordinal)));
        Assert.StartsWith("Jory Penhallow (Default): Polly? She's soft on me", lines[1]);
        Assert.Matches(@"^6 questions asked: \d got a reply, \d the fallback$", lines[^1]);
    }

    [Fact]
    public void A_missing_questions_file_is_refused_by_name()
    {
        var refused = Assert.Throws<ArgumentException>(() => AskCommand.Run(
            ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "Jory Penhallow", "--questions", Path.Combine(_data, "none.txt")],
            TextWriter.Null,
            TextWriter.Null,
            encoder.Factory));

        Assert.StartsWith("cannot read the questions file", refused.Message);
    }

    [Theory]
    [InlineData("--entity", "Nobody", "no entity \"Nobody\" in \"The Saltmere Figurehead\"; its entities are \"Edda Loame\"")]
    [InlineData("--prompt", "Asleep", "no prompt \"Asleep\" of \"Jory Penhallow\"; its prompts are \"Default\"")]
    public void An_unknown_name_is_refused_with_the_names_there_are(string option, string value, string says)
    {
        List<string> args = ["--content", Content, "--data", _data, "--story", "The Saltmere Figurehead", "--entity", "Jory Penhallow", "Hello?"];
        // With --entity, found at index 6, the value at index 7 is replaced. With --prompt, which
        // is absent, the pair goes in at index 8, just before the question, which has to stay
        // last.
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

        // Only the start is compared, so further names may follow in the list.
        Assert.StartsWith(says, refused.Message);
    }
}
