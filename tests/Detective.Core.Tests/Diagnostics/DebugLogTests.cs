using Detective.Diagnostics;

namespace Detective.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private const string Secret = "sk-live-0123456789abcdef";
    private const string Timestamp = @"\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-log-" + Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_folder, "nested", "detective.log");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_full_file_becomes_the_previous_one_so_the_log_never_holds_more_than_two_caps_and_loses_no_recent_line()
    {
        const int Cap = 8 * 1024;
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, new string('o', Cap + 100) + "\n");
        using (var log = new DebugLog(LogPath, echo: null, LogLevel.Information, maxFileBytes: Cap))
        {
            for (var i = 0; i < 1000; i++)
            {
                log.LogWarning($"line {i:D4} " + new string('x', 40));
            }
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, Cap);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, Cap);
        var kept = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath)).Select(l => l[(l.IndexOf("line ", StringComparison.Ordinal) + 5)..][..4]).Select(int.Parse).ToList();
        Assert.Equal(Enumerable.Range(kept[0], 1000 - kept[0]), kept);
        Assert.True(kept.Count > Cap / 100, $"only {kept.Count} lines kept");
    }

    [Fact]
    public void Lines_carry_time_and_level_go_to_file_and_echo_and_append_across_runs()
    {
        var echo = new StringWriter();
        using (var log = new DebugLog(LogPath, echo))
        {
            log.Log("first");
            log.LogWarning("second");
        }

        using (var log = new DebugLog(LogPath, echo))
        {
            log.LogError("third");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Collection(
            lines,
            line => Assert.Matches($"^{Timestamp} \\[INFO\\] first$", line),
            line => Assert.Matches($"^{Timestamp} \\[WARN\\] second$", line),
            line => Assert.Matches($"^{Timestamp} \\[ERROR\\] third$", line));
        Assert.Equal(lines, echo.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_echo_from_warnings_up_leaves_ordinary_lines_to_the_file()
    {
        var echo = new StringWriter();
        using (var log = new DebugLog(LogPath, echo, LogLevel.Warning))
        {
            log.Log("ordinary");
            log.LogWarning("odd");
            log.LogError("broken");
        }

        Assert.Equal(3, File.ReadAllLines(LogPath).Length);
        Assert.Collection(
            echo.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries),
            line => Assert.EndsWith("[WARN] odd", line),
            line => Assert.EndsWith("[ERROR] broken", line));
    }

    [Fact]
    public void Registered_secrets_reach_neither_the_file_nor_the_echo()
    {
        var echo = new StringWriter();
        using (var log = new DebugLog(LogPath, echo))
        {
            log.AddSecret("sk-live");
            log.AddSecret(Secret);
            log.AddSecret("abc");
            log.AddSecret("");
            log.AddSecret(null);
            log.LogError($"401 for key {Secret}; prefix sk-live; short abc stays");
        }

        var expected = "401 for key ***; prefix ***; short abc stays";
        Assert.EndsWith(expected, File.ReadAllText(LogPath).TrimEnd());
        Assert.EndsWith(expected, echo.ToString().TrimEnd());
    }

    [Fact]
    public void Lines_logged_from_many_threads_stay_whole()
    {
        using (var log = new DebugLog(LogPath, echo: null))
        {
            Parallel.For(0, 8, thread =>
            {
                for (var i = 0; i < 200; i++)
                {
                    log.Log($"thread {thread} line {i}");
                }
            });
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.All(lines, line => Assert.Matches($"^{Timestamp} \\[INFO\\] thread \\d line \\d+$", line));
        var expected = Enumerable.Range(0, 8).SelectMany(thread => Enumerable.Range(0, 200).Select(i => $"thread {thread} line {i}"));
        Assert.Equal(expected.Order(), lines.Select(line => line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..]).Order());
    }

    [Fact]
    public void Warnings_are_on_disk_when_logged_and_ordinary_lines_follow_by_themselves()
    {
        using var log = new DebugLog(LogPath, echo: null);

        log.Log("first");
        log.LogWarning("second");
        var atOnce = ReadShared();
        log.Log("third");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!ReadShared().Contains("third", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.Matches("\\[INFO\\] first\n.*\\[WARN\\] second\n$", atOnce);
        var stamped = DateTime.ParseExact(atOnce[..23], "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(stamped, DateTime.Now.AddMinutes(-1), DateTime.Now);
        Assert.EndsWith("[INFO] third\n", ReadShared());
    }

    [Fact]
    public void Interpolated_lines_are_formatted_invariantly_masked_and_made_without_a_string()
    {
        var memory = new MemoryDebugLog();
        var height = 1234.5f;
        using (var log = new DebugLog(LogPath, echo: null))
        {
            log.AddSecret(Secret);
            log.Log($"height {height:G7} m,{42,5}|{"left",-6}| key {Secret} {new DateTime(2026, 1, 2):yyyy-MM-dd}");
            memory.Log($"height {height:G7} m,{42,5}|{"left",-6}|");

            for (var i = 0; i < 100; i++)
            {
                log.Log($"Plane height {height + i:G7} m, altitude {i * 3.28f:G7} ft");
            }

            log.Flush();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                log.Log($"Plane height {height + i:G7} m, altitude {i * 3.28f:G7} ft");
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.EndsWith("] height 1234.5 m,   42|left  | key *** 2026-01-02", File.ReadLines(LogPath).First());
        Assert.Equal("height 1234.5 m,   42|left  |", Assert.Single(memory.Entries).Message);
        Assert.EndsWith("] Plane height 1333.5 m, altitude 324.72 ft", File.ReadLines(LogPath).Last());
    }

    private string ReadShared()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
