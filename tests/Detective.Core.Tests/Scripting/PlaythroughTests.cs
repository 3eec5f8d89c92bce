/*
 * Feeds recorded scripts to PlayCommand the way the command line would, and takes its exit code as
 * the verdict. Playthroughs() lists the script files next to the test binaries and hands each bare
 * name to the theory, which rebuilds the path from the same Content root. The sentence encoder
 * comes from the fixture passed to the constructor.
 */
using Detective.Cli;
using Detective.Tests.Ai;

namespace Detective.Tests.Scripting;

/// <summary>Every playthrough under content/playthroughs plays its story headless and offline to its end.</summary>
[Collection("GameManager")]
public sealed class PlaythroughTests(SentenceEncoderFixture encoder)
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> Playthroughs()
    {
        var scripts = new TheoryData<string>();
        // The file system promises no order, so the ordinal sort keeps the cases in the same order
        // on every machine.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "playthroughs"), "*.txt").Order(StringComparer.Ordinal))
        {
            scripts.Add(Path.GetFileName(file));
        }

        return scripts;
    }

    [Theory]
    [MemberData(nameof(Playthroughs))]
    public void The_playthrough_reaches_the_end_of_its_story(string script)
    {
        // A fresh data folder each run: saves persist, and a second run would resume instead of starting over.
        var data = Path.Combine(Path.GetTempPath(), "detective-playthrough-" + Guid.NewGuid().ToString("N"));
        var transcript = new StringWriter();
        var errors = new StringWriter();
        try
        {
            var exit = PlayCommand.Run(
                ["--offline", "--data", data, "--content", Content, "--script", Path.Combine(Content, "playthroughs", script)],
                TextReader.Null,
                transcript,
                errors,
                encoder.Factory);

            Assert.True(exit == 0, $"{script} exited with {exit}.\n--- errors\n{errors}\n--- transcript\n{transcript}");
        }
        finally
        {
            // The run may fail before it creates the folder; deleting a missing one would throw
            // and hide the failed assertion.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
