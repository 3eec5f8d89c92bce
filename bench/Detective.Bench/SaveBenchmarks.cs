/*
 * Times saving a whole game through its own persistence against a bare SQLite insert of the same
 * rows. GlobalSetup saves one sample game and reads its rows back into _rows, which the floor
 * writes in every iteration. Each side gets a new file before an iteration and deletes it
 * afterwards, so only the write is timed.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;

namespace Detective.Bench;

/// <summary>
/// A full save of 30 entities and 10,000 chat-log entries into an empty save file, against the floor: the
/// same rows written in one transaction with one prepared statement. Target: at most 150 %.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int Entries = 10_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-bench-save-" + Guid.NewGuid().ToString("N"));
    private BenchContent _content = null!;
    private List<(string Key, string Type, object Value)> _rows = null!;
    private SavedState? _state;
    private SqliteConnection? _floor;
    private string _floorFile = "";

    [GlobalSetup]
    public void GlobalSetup()
    {
        Directory.CreateDirectory(_folder);
        _content = new BenchContent(entities: 30, prompts: 3, steps: 10, initiallyAvailable: 30);
        using var state = SavedState.Create(_content, _folder, Entries);
        state.Save();
        // Create leaves the log entries in memory only, so the save must come before this read, or
        // the floor would lack them.
        _rows = SavedState.ReadRows(state.FilePath);
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _content.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Target = nameof(Floor))]
    public void FloorSetup()
    {
        // A new file each time, because the floor's plain INSERT would fail on the primary key if
        // the rows were already there.
        _floorFile = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db");
        _floor = SaveFloor.Open(_floorFile);
    }

    [IterationCleanup(Target = nameof(Floor))]
    public void FloorCleanup()
    {
        _floor!.Dispose();
        File.Delete(_floorFile);
        File.Delete(_floorFile + "-wal");
        File.Delete(_floorFile + "-shm");
    }

    /// <summary>
    /// Building the game and its 10,000 entries happens here, outside the measured time.
    /// </summary>
    [IterationSetup(Target = nameof(FullSave))]
    public void FullSaveSetup() => _state = SavedState.Create(_content, _folder, Entries);

    [IterationCleanup(Target = nameof(FullSave))]
    public void FullSaveCleanup() => _state!.Dispose();

    [Benchmark(Baseline = true, Description = "floor: same rows, one transaction, one prepared INSERT")]
    public void Floor() => SaveFloor.Write(_floor!, _rows);

    [Benchmark(Description = "Save(false), 30 entities, 10,000 entries, empty file")]
    public void FullSave() => _state!.Save();
}
