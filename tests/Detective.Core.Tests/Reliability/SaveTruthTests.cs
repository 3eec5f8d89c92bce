using System.Text;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// The real <c>detective play</c> on a disk that runs full and on a save it may not write: "[saved] N" stands only
/// for a committed save, the player is told of a refused one at once, and a store that cannot be written stops the start.
/// </summary>
public sealed class SaveTruthTests : IDisposable
{
    private const int Messages = 20;
    private const int StartingEnergy = 1000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-save-truth-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public SaveTruthTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        foreach (var file in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
        {
            ReadOnlyFile.Unlock(file);
        }

        Directory.Delete(_dir, recursive: true);
    }

    [SmallDiskFact]
    public async Task On_a_disk_that_runs_full_only_committed_saves_are_reported_and_the_first_refusal_is_told_at_once()
    {
        // Room for the offline examples' cached vectors (about 2 MB for the built-in stories), written by the seeding run.
        using var disk = new SmallDisk(kilobytes: 4096);
        var data = Path.Combine(disk.Folder, "data");
        Seed(data);
        Assert.Equal(0, (await Play(data, "press Next\npress Next\nwait 3\nquit\n")).Exit);
        var filler = disk.Fill(leaveBytes: 96 * 1024);

        var script = new StringBuilder("open messages\nselect Agatha\n");
        for (var m = 0; m < Messages; m++)
        {
            script.Append($"say full m{m} ").Append('x', 1900).Append("\nsave\npress Ok\n");
        }

        var run = await Play(data, script.Append("quit\n").ToString());
        File.Delete(filler);

        var lines = run.Output.Split('\n');
        var reported = lines.Count(l => l.StartsWith("[saved] ", StringComparison.Ordinal));
        var stored = StoredMessages(data);
        _output.WriteLine($"{Messages} messages on a full disk: {reported} saves reported, {stored.Count} messages stored");
        Assert.InRange(reported, 1, Messages - 10);
        Assert.True(stored.Count == reported || stored.Count == reported + 1, $"{reported} saves were reported, {stored.Count} messages are stored");
        Assert.Equal(Enumerable.Range(0, stored.Count).Select(m => $"full m{m}"), stored.Select(s => s[..s.IndexOf(' ', 5)]));

        // The refused save is told before the next message is sent, once for the whole run of refusals.
        var lastSaved = Array.FindLastIndex(lines, l => l.StartsWith("[saved] ", StringComparison.Ordinal));
        var told = Array.FindIndex(lines, lastSaved, l => l.StartsWith("[popup] Not saved | The game could not be saved | What you did since the last save is not kept", StringComparison.Ordinal));
        Assert.True(told > lastSaved, "the refused save was not told");
        Assert.True(lines[(lastSaved + 1)..told].Count(l => l.StartsWith("[you] ", StringComparison.Ordinal)) <= 1, "the refusal was told only after a later message");
        Assert.Single(lines, l => l.StartsWith("[popup] Not saved", StringComparison.Ordinal));

        // With room again, the game resumes from the last committed save.
        var resumed = await Play(data, $"open messages\nselect Agatha\nexpect \\[you\\] full m{stored.Count - 1} \nquit\n");
        Assert.True(resumed.Exit == 0, resumed.Errors);
    }

    [SmallDiskFact]
    public async Task A_start_on_a_full_disk_stops_with_one_line_and_keeps_the_save()
    {
        using var disk = new SmallDisk(kilobytes: 1024);
        var data = Path.Combine(disk.Folder, "data");
        Seed(data);
        Assert.Equal(0, (await Play(data, "press Next\npress Next\nwait 3\nquit\n")).Exit);
        var before = File.ReadAllBytes(Path.Combine(data, HostBootstrap.SaveFileName));
        disk.Fill();

        var (exit, output, errors) = await Play(data, "quit\n");

        Assert.True(exit == 1, $"exit {exit}: {output}{errors}");
        Assert.Contains(Path.Combine(data, HostBootstrap.SaveFileName), OneLine(errors), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, HostBootstrap.SaveFileName)));
    }

    [Fact]
    public async Task A_read_only_save_stops_the_start_with_one_line_and_stays_as_it_is()
    {
        var data = Path.Combine(_dir, "data");
        Seed(data);
        Assert.Equal(0, (await Play(data, "press Next\npress Next\nwait 3\nquit\n")).Exit);
        var save = Path.Combine(data, HostBootstrap.SaveFileName);
        var before = File.ReadAllBytes(save);
        ReadOnlyFile.Lock(save);

        var (exit, output, errors) = await Play(data, "open messages\nselect Agatha\nsay Hello\nsave\nquit\n");

        Assert.True(exit == 1, $"exit {exit}: {output}{errors}");
        var line = OneLine(errors);
        Assert.Contains(save, line, StringComparison.Ordinal);
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
        Assert.DoesNotContain("[saved]", output, StringComparison.Ordinal);
        ReadOnlyFile.Unlock(save);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    private static string OneLine(string errors)
    {
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        return Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("detective: ", StringComparison.Ordinal));
    }

    // Energy for every message, with the integrity value to match.
    private static void Seed(string data)
    {
        Directory.CreateDirectory(data);
        using var seed = new SqliteKeyValueStore(Path.Combine(data, HostBootstrap.SaveFileName));
        seed.SetInt(SaveKeys.Energy, StartingEnergy);
        seed.SetInt(SaveKeys.Integrity, PersistenceManager.IntegrityValue(StartingEnergy, GameSettings.DefaultIntegrityOffset));
    }

    // Typed, not scripted: a "press Ok" that finds no popup is reported and the next command runs.
    private Task<(int Exit, string Output, string Errors)> Play(string data, string input) =>
        CliProcess.Run(["play", "--offline", "--data", data, "--content", PlayRig.Content], input);

    private static List<string> StoredMessages(string data)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, HostBootstrap.SaveFileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key LIKE '%/Agatha/Log/Entry%' AND value LIKE 'full m%' ORDER BY CAST(substr(key, instr(key, '/Log/Entry') + 10) AS INTEGER)";
        using var reader = command.ExecuteReader();
        var messages = new List<string>();
        while (reader.Read())
        {
            messages.Add(reader.GetString(0));
        }

        return messages;
    }
}
