using System.Diagnostics;
using Detective.Hosting;
using Detective.Storage;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// Two real copies of <c>detective play</c> on one data folder: the second, started while the first runs or at
/// the same moment, stops with one line and exit status 1 and writes nothing, and the first one's save is its own.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    private const int RaceTries = 8;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "detective-two-copies-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public TwoCopiesTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_data);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string[] Args => ["play", "--offline", "--data", _data, "--content", PlayRig.Content];

    [Fact]
    public async Task A_second_copy_started_while_the_first_plays_stops_with_one_line_and_changes_nothing()
    {
        using var first = CliProcess.Start(Args);
        var firstErrors = first.StandardError.ReadToEndAsync();
        Assert.NotNull(await first.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
        await first.StandardInput.WriteLineAsync("press Next\npress Next\nwait 3\nopen messages\nselect Agatha\nsay first copy speaking");
        await first.StandardInput.FlushAsync();
        await WaitFor(() => SavedText().Contains("first copy speaking", StringComparison.Ordinal));
        var before = await Settled();

        var (exit, output, errors) = await CliProcess.Run(Args, "open messages\nselect Agatha\nsay second copy speaking\nsave\nquit\n");

        Assert.Equal(1, exit);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"The data folder \"{_data}\" is in use by another copy of the game", line, StringComparison.Ordinal);
        Assert.Contains("--data", line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());

        await first.StandardInput.WriteLineAsync("say first copy again\nquit");
        first.StandardInput.Close();
        await first.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(first.ExitCode == 0, await firstErrors);
        var saved = SavedText();
        Assert.Contains("first copy again", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("second copy", saved, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Two_copies_started_at_the_same_moment_leave_exactly_one_playing_and_its_save_whole()
    {
        var held = 0;
        for (var n = 0; n < RaceTries; n++)
        {
            Directory.Delete(_data, recursive: true);
            Directory.CreateDirectory(_data);
            var script = (string who) => $"press Next\npress Next\nwait 3\nopen messages\nselect Agatha\nsay {who} one\nsay {who} two\nquit\n";
            var runs = await Task.WhenAll(
                CliProcess.Run(Args, script("copyA")),
                CliProcess.Run(Args, script("copyB")));

            var where = $"try {n}: exits {runs[0].Exit} and {runs[1].Exit}";
            Assert.True(runs.Count(r => r.Exit == 0) == 1 && runs.Count(r => r.Exit == 1) == 1, $"{where}\n{runs[0].Errors}\n{runs[1].Errors}");
            var winner = runs[0].Exit == 0 ? "copyA" : "copyB";
            var loser = winner == "copyA" ? "copyB" : "copyA";
            var saved = SavedText();
            Assert.True(saved.Contains(winner + " one", StringComparison.Ordinal) && saved.Contains(winner + " two", StringComparison.Ordinal), where);
            Assert.DoesNotContain(loser, saved, StringComparison.Ordinal);
            Assert.Contains("in use by another copy", runs.Single(r => r.Exit == 1).Errors, StringComparison.Ordinal);
            held++;
        }

        _output.WriteLine($"{RaceTries} simultaneous starts, {held} held: one copy played, the other stopped and wrote nothing");
    }

    // Every value of the save, joined: the chat log entries among them.
    private string SavedText()
    {
        var path = Path.Combine(_data, HostBootstrap.SaveFileName);
        if (!File.Exists(path))
        {
            return "";
        }

        var copy = Path.Combine(Path.GetTempPath(), "detective-two-copies-read-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // A copy of the file and its journal, read without the game's store, which would take the file's write lock.
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
            {
                File.Copy(path + "-wal", copy + "-wal");
            }

            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT group_concat(value, '\n') FROM kv WHERE type = 'string'";
            return command.ExecuteScalar() as string ?? "";
        }
        finally
        {
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(copy) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    // Names, sizes, times and contents; the lock file's content cannot be read while it is held, and it holds none.
    // The example vectors are left out: the first copy's worker goes on storing them batch by batch while it plays.
    private List<string> Snapshot() =>
        [.. Directory.GetFiles(_data).Where(f => !Path.GetFileName(f).StartsWith("offline-examples-", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} {Hash(f)}")];

    private static string Hash(string file) =>
        Path.GetFileName(file) == DataFolderLock.FileName ? "" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));

    private static async Task WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the first copy did not save its message");
            await Task.Delay(50);
        }
    }

    // The first copy's last writes (the log's timed flush, the save after its start) are done once its files stop changing.
    private async Task<List<string>> Settled()
    {
        var last = Snapshot();
        for (var i = 0; i < 100; i++)
        {
            await Task.Delay(400);
            var now = Snapshot();
            if (now.SequenceEqual(last))
            {
                return now;
            }

            last = now;
        }

        throw new InvalidOperationException("the first copy kept writing");
    }
}
