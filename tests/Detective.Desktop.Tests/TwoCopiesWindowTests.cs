/*
 * Runs real window and headless processes on one temporary data folder to check that the second to
 * start is refused. Each test waits until the first copy is running and its files have stopped
 * changing, takes a Snapshot, starts the second copy, and compares the folder afterwards. The
 * first copy must then still end with exit 0. Without a display both tests are skipped.
 */
using System.Diagnostics;

namespace Detective.Desktop.Tests;

/// <summary>The window and the headless runner on one data folder: whichever starts second stops with exit 1 and writes nothing.</summary>
public sealed class TwoCopiesWindowTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own folder and
    /// cannot meet the other's lock.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "detective-two-windows-" + Guid.NewGuid().ToString("N"));

    public TwoCopiesWindowTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public async Task A_window_started_beside_a_running_headless_copy_exits_1_and_writes_nothing()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason is not null, reason);
        using var headless = StartHeadless();
        // The first line of output shows that the headless copy is up; starting the window earlier
        // would leave open which of the two comes first.
        Assert.NotNull(await headless.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
        var before = await Settled();

        // The frame count ends the window by itself should it start after all, so the test fails
        // on the exit code instead of hanging.
        var (exit, _, errors) = await DesktopProcess.RunAsync("--offline", "--data", _data, "--frames", "30");

        Assert.True(exit == 1, $"exit {exit}: {errors}");
        Assert.Contains("is in use by another copy of the game", errors, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
        // End of input tells the headless game to finish, and exit 0 shows that the refused window
        // did not disturb it.
        headless.StandardInput.Close();
        await headless.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, headless.ExitCode);
    }

    [SkippableFact]
    public async Task A_headless_copy_started_beside_a_running_window_exits_1_and_writes_nothing()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason is not null, reason);
        // Not awaited here: the window has to keep running while the second copy is tried.
        var window = DesktopProcess.RunAsync("--offline", "--data", _data, "--measure-fps", "12");
        var log = Path.Combine(_data, "detective.log");
        var watch = Stopwatch.StartNew();
        // The window offers no output to wait on yet, so its log is polled for the starting line.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Detective starting", StringComparison.Ordinal)))
        {
            // Result is read only once the task has completed; reading it earlier would block the
            // test.
            Assert.False(window.IsCompleted, $"the window ended before it took the folder: {(window.IsCompleted ? window.Result.Errors : "")}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the window did not start");
            await Task.Delay(100);
        }

        var before = await Settled();
        using var headless = StartHeadless();
        // With its input already ended, a copy that wrongly got the folder would not sit waiting
        // for commands.
        headless.StandardInput.Close();
        // Errors are drained before waiting for the exit, because a child blocked on a full pipe
        // would never end.
        var errors = await headless.StandardError.ReadToEndAsync();
        await headless.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(headless.ExitCode == 1, $"exit {headless.ExitCode}: {errors}");
        Assert.Contains("is in use by another copy of the game", errors, StringComparison.Ordinal);
        // If the window had already ended, the folder would have been free and the refusal would
        // prove nothing.
        Assert.False(window.IsCompleted, "the window ended before the second copy was tried");
        // Each entry starts with the file name and a space, so the prefix drops the log alone and
        // not files whose names merely begin alike.
        Assert.Equal(before.Where(f => !f.StartsWith("detective.log ", StringComparison.Ordinal)), Snapshot().Where(f => !f.StartsWith("detective.log ", StringComparison.Ordinal)));
        var (exit, output, windowErrors) = await window;
        Assert.True(exit == 0, $"the window: exit {exit}: {windowErrors}");
        Assert.Contains("fps ", output, StringComparison.Ordinal);
    }

    private Process StartHeadless()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until the solution file is found; Parent is null at
        // the drive root, which ends the search with an error.
        while (!File.Exists(Path.Combine(root.FullName, "Detective.slnx")))
        {
            root = root.Parent ?? throw new InvalidOperationException("repository root not found");
        }

        var binaries = new DirectoryInfo(AppContext.BaseDirectory);
        // The last two folders of the test's own output path are reused, so the headless program
        // comes from the matching build configuration and framework.
        var cli = Path.Combine(root.FullName, "src", "Detective.Cli", "bin", binaries.Parent!.Name, binaries.Name, "detective.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { cli, "play", "--offline", "--data", _data, "--content", Path.Combine(AppContext.BaseDirectory, "content") },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(start) ?? throw new InvalidOperationException("could not start detective");
    }

    // The window's own log may grow while it runs; every other file must stay as it is. The lock file is held, and holds nothing.
    private List<string> Snapshot() =>
        [.. Directory.GetFiles(_data).Order(StringComparer.Ordinal).Select(f =>
            $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}")];

    // The first copy's last writes (the log's timed flush, the save after its start) are done once its files stop changing.
    private async Task<List<string>> Settled()
    {
        // Two equal snapshots 400 ms apart count as settled. After 100 tries, about 40 seconds,
        // the wait gives up.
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
