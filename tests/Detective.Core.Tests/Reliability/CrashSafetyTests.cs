using System.Diagnostics;
using System.Text;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;
using Detective.Tests.Hosting;
using Detective.Tests.Runtime;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// The real <c>detective play</c> saving a growing chat log over and over, killed with SIGKILL at random
/// moments: every kill must leave a sound store holding exactly the state of one committed save.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Lanes = 5;
    private const int KillsPerLane = 10;
    private const int MessagesPerRun = 3000;
    private const int PastExchanges = 3000;
    private const int StartingEnergy = 1_000_000;
    private const string Story = "The Agency";
    private const string Speaker = "Agatha";

    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-crash-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public CrashSafetyTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Fifty_kills_during_saves_each_leave_a_sound_store_with_one_whole_save()
    {
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))));

        var kills = lanes.Sum(l => l.Kills);
        _output.WriteLine($"{kills} kills survived; per lane: {string.Join("; ", lanes.Select(l => $"{l.Kills} kills ({l.Unreported} after a save committed but before it was reported), {l.Messages} messages kept, {l.Bytes / 1024} KiB store"))}");
        Assert.True(kills >= 50, $"{kills} kills survived; at least 50 wanted");
    }

    private async Task<(int Lane, int Kills, int Unreported, int Messages, long Bytes)> RunLane(int lane)
    {
        var random = new Random(20261223 + lane);
        var data = Path.Combine(_dir, "lane" + lane);
        var save = Path.Combine(data, HostBootstrap.SaveFileName);
        Directory.CreateDirectory(data);
        using (var seed = new SqliteKeyValueStore(save))
        {
            // Enough energy for thousands of messages, with the integrity value to match.
            seed.SetInt(SaveKeys.Energy, StartingEnergy);
            seed.SetInt(SaveKeys.Integrity, PersistenceManager.IntegrityValue(StartingEnergy, GameSettings.DefaultIntegrityOffset));
        }

        var setup = await Play(data, "press Next\npress Next\nwait 3\nquit\n", killAfterFirstSave: null);
        Assert.True(setup.ExitCode == 0, $"lane {lane}: the setup run failed: {setup.Errors}");
        AddPastChats(save);

        var saved = new List<string>();
        var unreported = 0;
        for (var round = 0; round < KillsPerLane; round++)
        {
            var sent = Messages(random, lane, round);
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 150));
            var run = await Play(data, Script(sent), delay);
            var where = $"lane {lane}, kill {round + 1} ({delay.TotalMilliseconds} ms after the first save, {run.Saves} saves reported)";
            Assert.True(run.Killed, $"{where}: the run ended by itself (exit {run.ExitCode}) before the kill: {Tail(run.Errors)}");

            Assert.Equal("ok", IntegrityCheck(save));
            var logged = ReadState(save, where);
            Assert.True(logged.Count >= saved.Count && logged.Take(saved.Count).SequenceEqual(saved), $"{where}: messages of earlier saves were lost");
            var added = logged.Skip(saved.Count).ToList();
            Assert.Equal(sent.Take(added.Count), added);

            // The game saves each answered message, and the script saves again after it and reports that save.
            Assert.True(
                added.Count == run.Saves || added.Count == run.Saves + 1,
                $"{where}: the store holds {added.Count} messages of this run; before or after the cut save it holds {run.Saves} or {run.Saves + 1}");
            unreported += added.Count - run.Saves;
            saved = logged;
        }

        // The game itself resumes from the last surviving save.
        var check = $"open messages\nselect {Speaker}\nexpect {saved[^1][..saved[^1].IndexOf(' ', 6)]}\nquit\n";
        var resumed = await Play(data, check, killAfterFirstSave: null);
        Assert.True(resumed.ExitCode == 0, $"lane {lane}: the game did not resume the saved chat: {Tail(resumed.Errors)}");

        return (lane, KillsPerLane, unreported, saved.Count, new FileInfo(save).Length);
    }

    /// <summary>A long history before the first kill, so every save is one of a large state.</summary>
    private static void AddPastChats(string save)
    {
        using var store = new SqliteKeyValueStore(save);
        var keys = new EntityRecordKeys(SaveKeys.Entity(Story, Speaker));
        store.Batch(w =>
        {
            var count = store.GetInt(keys.LogCount);
            for (var i = 0; i < PastExchanges; i++, count += 2)
            {
                w.SetInt(keys.LogSpeaker(count), 0);
                w.SetString(keys.LogEntry(count), $"earlier question {i} " + new string('q', 1500));
                w.SetInt(keys.LogSpeaker(count + 1), 1);
                w.SetString(keys.LogEntry(count + 1), $"earlier answer {i} " + new string('a', 1500));
            }

            w.SetInt(keys.LogCount, count);
        });
    }

    private static List<string> Messages(Random random, int lane, int round) =>
        Enumerable.Range(0, MessagesPerRun)
            // Below the chat's 2000-character cap, so each message is stored as sent.
            .Select(m => $"crash l{lane}r{round}m{m} " + new string((char)('a' + random.Next(26)), random.Next(1000, 1970)))
            .ToList();

    private static string Script(List<string> messages)
    {
        var script = new StringBuilder($"open messages\nselect {Speaker}\n");
        foreach (var message in messages)
        {
            script.Append("say ").Append(message).Append("\nsave\n");
        }

        return script.Append("quit\n").ToString();
    }

    /// <summary>The player's crash-test messages in the saved log, checked for a whole record on the way.</summary>
    private static List<string> ReadState(string save, string where)
    {
        using var store = new SqliteKeyValueStore(save);
        var energy = store.GetInt(SaveKeys.Energy, -1);
        Assert.True(
            store.GetInt(SaveKeys.Integrity, -1) == PersistenceManager.IntegrityValue(energy, GameSettings.DefaultIntegrityOffset),
            $"{where}: the energy {energy} and its integrity value were stored by different saves");

        var keys = new EntityRecordKeys(SaveKeys.Entity(Story, Speaker));
        var count = store.GetInt(keys.LogCount, -1);
        var messages = new List<string>();
        for (var i = 0; i < count; i++)
        {
            Assert.True(store.HasKey(keys.LogEntry(i)) && store.HasKey(keys.LogSpeaker(i)), $"{where}: the log counts {count} entries but entry {i} is missing");
            var text = store.GetString(keys.LogEntry(i));
            if (store.GetInt(keys.LogSpeaker(i)) == 0 && text.StartsWith("crash ", StringComparison.Ordinal))
            {
                messages.Add(text);
                Assert.True(i + 1 < count && store.GetInt(keys.LogSpeaker(i + 1)) == 1, $"{where}: the message at {i} was stored without its answer");
            }
        }

        Assert.True(StartingEnergy - energy == messages.Count, $"{where}: energy {energy} was stored for {messages.Count} messages");
        return messages;
    }

    private static string IntegrityCheck(string save)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = save, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// The command line in its own build folder, as a player runs it. This folder's copy lacks libraries that the
    /// web framework the tests run on supplies itself, and the command line does not run on that framework.
    /// </summary>
    private static string CliAssembly()
    {
        var binaries = new DirectoryInfo(AppContext.BaseDirectory);
        var (framework, configuration) = (binaries.Name, binaries.Parent!.Name);
        return Path.Combine(RepositoryFolder.Root, "src", "Detective.Cli", "bin", configuration, framework, "detective.dll");
    }

    /// <summary>
    /// Runs the real command line; with a delay, kills it with SIGKILL that long after its first reported save.
    /// The transcript is read as it comes, and to its end after the kill, so every reported save is counted.
    /// </summary>
    private async Task<(int ExitCode, bool Killed, int Saves, string Errors)> Play(string data, string script, TimeSpan? killAfterFirstSave)
    {
        var scriptFile = Path.Combine(data, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        await File.WriteAllTextAsync(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { CliAssembly(), "play", "--offline", "--data", data, "--script", scriptFile },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start detective");
        var errors = process.StandardError.ReadToEndAsync();
        var saves = 0;
        Task? kill = null;
        using var timeout = new CancellationTokenSource(RunTimeout);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                if (!line.StartsWith("[saved] ", StringComparison.Ordinal))
                {
                    continue;
                }

                saves++;
                if (killAfterFirstSave is { } delay && kill is null)
                {
                    kill = Task.Delay(delay).ContinueWith(_ => process.Kill(), TaskScheduler.Default);
                }
            }

            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail($"detective did not finish within {RunTimeout.TotalSeconds} s: {Tail(await errors)}");
        }

        if (kill is not null)
        {
            await kill;
        }

        // Process.Kill sends SIGKILL; the runtime reports a signalled process as 128 + the signal.
        return (process.ExitCode, process.ExitCode == 128 + 9, saves, await errors);
    }

    private static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;
}
