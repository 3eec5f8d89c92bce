/*
 * Runs ValidateCommand against a sample content folder and checks its three results: the exit
 * code, the problem lines on one writer and the summary on the other. A test first edits the
 * sample in memory, then calls Write to put it on disk, and only then runs the command. Without
 * Write there is no catalogue to find.
 */
using Detective.Cli;
using Detective.Tests.Story;

namespace Detective.Tests.Scripting;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly SampleContent _content = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Sound_content_prints_ok_and_exits_0()
    {
        _content.Write();

        Assert.Equal(0, ValidateCommand.Run(["--content", _content.Root], _out, _err));
        Assert.Equal("ok" + Environment.NewLine, _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Each_problem_is_one_line_on_standard_output_and_the_exit_code_is_1()
    {
        // Two separate mistakes, one per file. The expected list puts the catalogue's problem
        // before the story's, so the order of the report is checked too.
        _content.Estate["Image"] = "art/missing.png";
        _content.Catalog["CurrentStoryName"] = "Manor";
        _content.Write();

        Assert.Equal(1, ValidateCommand.Run(["--content", _content.Root], _out, _err));
        Assert.Equal(
            [
                "catalog.json: $.CurrentStoryName: CurrentStoryName \"Manor\" names no story of the catalogue [unknown-story]",
                "stories/estate.json: $.Image: the picture \"art/missing.png\" does not exist [missing-media]",
            ],
            _out.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The count goes to the error writer, which leaves standard output with problem lines
        // alone.
        Assert.Contains("2 problems", _err.ToString());
    }

    [Fact]
    public void A_folder_without_catalogue_is_a_problem_not_a_crash()
    {
        Assert.Equal(1, ValidateCommand.Run(["--content", _content.Root], _out, _err));
        Assert.StartsWith("catalog.json: $: the catalogue \"catalog.json\" does not exist", _out.ToString());
    }

    [Fact]
    public void An_unknown_option_is_refused()
    {
        // Bad usage surfaces as an exception and not as exit code 1, which stands for content with
        // problems.
        var error = Assert.Throws<ArgumentException>(() => ValidateCommand.Run(["--strict"], _out, _err));

        Assert.Contains("--strict", error.Message);
    }
}
