/*
 * Runs the command line as a child process through CliProcess and checks how it reports a bad
 * argument or an unusable folder or file. Each row of the failure table builds its broken setup
 * inside the test's own temporary folder and returns the arguments to run with; the test then
 * inspects the exit status and standard error. A second test covers a mistaken option, where the
 * exit status is the same but the usage text must appear.
 */
using Detective.Hosting;

namespace Detective.Tests.Reliability;

/// <summary>
/// Failures a player can cause, given to the real command line: each ends with exit status 1 and one line that
/// says what went wrong, with no stack trace and no usage text (which is only for a mistaken command).
/// </summary>
public sealed class CommandLineFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the fresh GUID gives every case a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-cli-failures-" + Guid.NewGuid().ToString("N"));

    public CommandLineFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // What ReadOnlyFolder locked must be unlocked before the recursive delete; the root is put
        // first because the listing holds only what lies below it.
        foreach (var entry in Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
        {
            ReadOnlyFile.Unlock(entry);
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The second item is a function because the folder exists only once a test instance does;
    /// calling it also creates the file or folder the case needs.
    /// </summary>
    public static TheoryData<string, Func<string, string[]>, string> Failures => new()
    {
        { "--data names a file", dir => Play(File(dir, "a-file")), "cannot be used" },
        { "a data folder that cannot be written", dir => Play(ReadOnlyFolder(dir)), "cannot be used" },
        { "a data folder below a file", dir => Play(Path.Combine(File(dir, "a-file"), "data")), "cannot be used" },
        { "a content folder that does not exist", dir => ["play", "--offline", "--data", Path.Combine(dir, "data"), "--content", Path.Combine(dir, "nowhere")], "does not exist" },
        { "a script that does not exist", dir => [.. Play(Path.Combine(dir, "data")), "--script", Path.Combine(dir, "no-script.txt")], "no-script.txt" },
        { "a transcript in a folder that does not exist", dir => [.. Play(Path.Combine(dir, "data")), "--transcript", Path.Combine(dir, "missing", "t.txt")], "t.txt" },
        { "a settings file that is not JSON", dir => Play(Folder(dir, "data", SettingsLoader.FileName, "{ not json")), SettingsLoader.FileName },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failure_the_player_causes_ends_with_one_line_and_exit_1(string what, Func<string, string[]> args, string named)
    {
        var (exit, output, errors) = await CliProcess.Run(args(_dir), "quit\n");

        Assert.True(exit == 1, $"{what}: exit {exit}: {output}{errors}");
        // Informational log lines share standard error with the message, so they are set aside
        // first; exactly one other non-empty line may remain.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains(" [INFO] ", StringComparison.Ordinal));
        Assert.StartsWith("detective: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("usage:", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_mistaken_command_gets_the_usage_text()
    {
        var (exit, _, errors) = await CliProcess.Run(["play", "--no-such-option"]);

        Assert.Equal(1, exit);
        Assert.Contains("--no-such-option", errors, StringComparison.Ordinal);
        Assert.Contains("usage:", errors, StringComparison.Ordinal);
    }

    private static string[] Play(string data) => ["play", "--offline", "--data", data, "--content", PlayRig.Content];

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the bodies here spell that name out in
    /// full.
    /// </summary>
    private static string File(string dir, string name)
    {
        var path = Path.Combine(dir, name);
        System.IO.File.WriteAllText(path, "a file");
        return path;
    }

    private static string Folder(string dir, string name, string file, string text)
    {
        var folder = Path.Combine(dir, name);
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(Path.Combine(folder, file), text);
        return folder;
    }

    private static string ReadOnlyFolder(string dir)
    {
        var folder = Path.Combine(dir, "read-only");
        Directory.CreateDirectory(folder);
        ReadOnlyFile.Lock(folder);
        return folder;
    }
}
