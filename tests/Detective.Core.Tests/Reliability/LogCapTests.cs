/*
 * Runs play twice over a data folder that holds a nearly full log and an older rotated one, and
 * checks that the first run rotates the log while the second only appends to the new one.
 */
using Detective.Diagnostics;
using Detective.Hosting;

namespace Detective.Tests.Reliability;

/// <summary>The real command line on a data folder whose debug log has reached its cap: it rotates, and keeps the old file once.</summary>
public sealed class LogCapTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "detective-log-cap-" + Guid.NewGuid().ToString("N"));

    public LogCapTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task A_log_at_its_cap_becomes_the_previous_file_and_the_run_writes_a_new_one()
    {
        var log = Path.Combine(_data, HostBootstrap.LogFileName);
        // Nine bytes short of the cap with its newline, so the first line logged no longer fits.
        var full = new string('o', (int)DebugLog.DefaultMaxFileBytes - 10) + "\n";
        File.WriteAllText(log, full);
        File.WriteAllText(log + ".1", "the oldest lines, dropped now\n");

        for (var run = 0; run < 2; run++)
        {
            var (exit, _, errors) = await CliProcess.Run(["play", "--offline", "--data", _data, "--content", PlayRig.Content], "press Next\npress Next\nquit\n");
            Assert.True(exit == 0, errors);
        }

        Assert.Equal(full, File.ReadAllText(log + ".1"));
        Assert.InRange(new FileInfo(log).Length, 1, 1024 * 1024);
        // One starting line per run: a second rotation would have moved the first one away.
        Assert.Equal(2, File.ReadLines(log).Count(l => l.Contains("Detective starting", StringComparison.Ordinal)));
    }
}
