/*
 * Runs whole games through PlayCommand with the real content and checks what a player or a script
 * author gets back. Play writes the script to a file in the test's temporary folder, runs it with
 * empty standard input and returns the exit code; output and errors collect in _out and _err.
 * Save, log and transcript land in the same folder, which Dispose deletes. One test leaves the
 * script out and feeds commands through standard input, where a bad command does not end the run.
 */
using Detective.Cli;

namespace Detective.Tests.Scripting;

/// <summary>The headless runner end to end: real content folder, a temporary data folder, a script.</summary>
[Collection("GameManager")]
public sealed class PlayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-play-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public PlayCommandTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_script_reads_the_opening_narration_and_ends_cleanly()
    {
        // The press after quit is never reached, since quit ends the run. The expect lines are
        // patterns, so brackets and bars are escaped.
        var exit = Play("""
            # comments and blank lines are skipped

            expect \[story\] The Agency \|
            press Next
            press Next
            expect \[story\] A familiar voice
            wait 3
            quit
            press Next
            """);

        Assert.Equal(0, exit);
        // Script failures are reported with the file name and a line number, so only lines with
        // ".txt:" count here. Comparing the line itself puts it into the test's failure message.
        Assert.Equal("", _err.ToString().Split('\n').FirstOrDefault(l => l.Contains(".txt:", StringComparison.Ordinal)) ?? "");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "save.db")));
        Assert.Contains("Quitting", File.ReadAllText(Path.Combine(_dir, "data", "detective.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Places are given as file and line, counted from 1: in the second-to-last case eight commands
    /// succeed and the ninth fails. Syntax errors, missing controls and unmet expectations all end
    /// with the same exit code.
    /// </summary>
    [Theory]
    [InlineData("press Nowhere", "script.txt:1: no usable button \"Nowhere\"")]
    [InlineData("dance", "script.txt:1: unknown command \"dance\"")]
    [InlineData("wait soon", "script.txt:1: wait needs a number of seconds")]
    [InlineData("press Next\nexpect \\[popup\\]", "script.txt:2: expected a line matching")]
    [InlineData("expect (", "script.txt:1: expect: \"(\" is not a valid pattern")]
    [InlineData("screenshot a.png", "script.txt:1: screenshot works only in the window")]
    [InlineData("press Next\npress Next\nopen Cases\nselect The Saltmere Figurehead\npress Start\npress Next\npress Next\nwait 3\nopen Back to the agency", "script.txt:9: open: \"Back to the agency\" is a button that opens no screen; press it with: press Back to the agency")]
    // Escape goes back from a chat to its list, then closes the popup, then has nothing left to do.
    [InlineData("press Next\npress Next\nwait 3\nopen messages\nselect Agatha\nescape\nescape\nescape", "script.txt:8: escape: no popup is open")]
    public void A_failing_command_ends_the_script_with_exit_code_2_and_says_where(string script, string message)
    {
        var exit = Play(script);

        Assert.Equal(2, exit);
        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_for_a_control_costs_game_time_not_wall_time()
    {
        // A missing button is waited for in game seconds. The run has to finish within 20 real
        // seconds, so that wait must not be slept through.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Play("press Nowhere");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"took {watch.Elapsed}");
    }

    [Fact]
    public void Interactive_play_reports_a_bad_command_and_reads_on()
    {
        // Without --script the commands are read from standard input.
        var args = new[] { "--data", Path.Combine(_dir, "data"), "--content", ContentFolder() };
        var exit = PlayCommand.Run(args, new StringReader("dance\npress Next\nquit\n"), _out, _err, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);

        Assert.Equal(0, exit);
        Assert.Contains("stdin:1: unknown command", _err.ToString(), StringComparison.Ordinal);
        // The second command works after the first has failed, and the exit code stays 0.
        Assert.DoesNotContain("stdin:2", _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_transcript_goes_to_the_named_file()
    {
        var transcript = Path.Combine(_dir, "transcript.txt");
        var exit = Play("press Next", "--transcript", transcript);

        Assert.Equal(0, exit);
        Assert.Contains("[story] The Agency |", File.ReadAllText(transcript), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_file_that_is_not_a_database_is_moved_aside_unchanged_and_a_new_game_starts()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "save.db");
        // The text is compared again at the end to prove that the player's file was moved and not
        // altered.
        File.WriteAllText(save, "not a database at all, but somebody's only copy");

        var exit = Play("expect \\[popup\\] Saved game unreadable\nquit");

        Assert.Equal(0, exit);
        // Exactly one file is set aside, its name is told to the player, and a new save.db takes
        // the old place.
        var setAside = Assert.Single(Directory.GetFiles(data, "save.db.unreadable-*"));
        Assert.Equal("not a database at all, but somebody's only copy", File.ReadAllText(setAside));
        Assert.Contains(Path.GetFileName(setAside), _out.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(save));
    }

    [Theory]
    [InlineData("press Hire", "a popup is open; its buttons: ")]
    [InlineData("say Who pushed the handcart?", "a popup is open in front of the chat; press one of its buttons first: ")]
    public void A_popup_in_front_takes_the_presses_and_keys_meant_for_what_lies_behind_it(string behind, string message)
    {
        // Up to the informant's hire offer; its backdrop covers her chat and its Hire button.
        var lines = File.ReadAllLines(Playthrough("saltmere.txt"));
        // Takes the playthrough up to and including its first "press Hire". That exact line must
        // exist: without it IndexOf gives -1, Take(0) yields nothing and only the added commands
        // would run.
        var upToHire = lines.Take(Array.IndexOf(lines, "press Hire") + 1);
        // The wait lets the offer appear before the command under test is sent.
        var exit = Play(string.Join('\n', upToHire.Append("wait 1").Append(behind)));

        Assert.Equal(2, exit);
        // Single holds because a script stops at its first failure.
        var error = _err.ToString().Split('\n').Single(l => l.Contains("script.txt:", StringComparison.Ordinal));
        Assert.Contains(message, error, StringComparison.Ordinal);
        // Ok is searched for from the message onwards, so it has to be among the buttons listed
        // there.
        Assert.Contains("Ok", error[error.IndexOf(message, StringComparison.Ordinal)..], StringComparison.Ordinal);
        Assert.DoesNotContain("[you] Who pushed", _out.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_place_hired_in_its_own_chat_answers_the_next_message_there()
    {
        // The informant is a place on the map until she is hired, then a person; her chat stays open across the change.
        var lines = File.ReadAllLines(Playthrough("saltmere.txt"));
        // Ends with the first "press Ok", which accepts the offer. The chat is not opened again
        // before the next message.
        var hired = lines.Take(Array.IndexOf(lines, "press Ok") + 1);
        var exit = Play(string.Join('\n', hired.Append("say What did you see last night?").Append("expect \\[Mags Tully\\] My report:")));

        // Errors in the log count here too, not just failed commands. This check comes before the
        // exit code because it shows the offending line.
        Assert.Equal("", _err.ToString().Split('\n').FirstOrDefault(l => l.Contains("script.txt:", StringComparison.Ordinal) || l.Contains("[ERROR]", StringComparison.Ordinal)) ?? "");
        Assert.Equal(0, exit);
    }

    private static string Playthrough(string name) => Path.Combine(ContentFolder(), "playthroughs", name);

    /// <summary>
    /// Extra options go after the fixed ones. A second call in one test would reuse the same data
    /// folder and so find the first run's save.
    /// </summary>
    private int Play(string script, params string[] extra)
    {
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        string[] args = ["--data", Path.Combine(_dir, "data"), "--content", ContentFolder(), "--script", file, .. extra];
        return PlayCommand.Run(args, TextReader.Null, _out, _err, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
    }

    /// <summary>
    /// The content folder is expected beside the test binaries.
    /// </summary>
    private static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");
}
