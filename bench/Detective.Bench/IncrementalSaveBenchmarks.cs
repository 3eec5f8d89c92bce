using BenchmarkDotNet.Attributes;

namespace Detective.Bench;

/// <summary>
/// The save after one more answered message with 50,000 chat-log entries and a notebook of 100 entries already
/// saved (the answer adds one more), against the full save of that state into an empty file. Target: at most 2 %.
/// </summary>
[MemoryDiagnoser]
public class IncrementalSaveBenchmarks
{
    private const int Entries = 50_000;

    // A case's notebook by its end: cards, clues, people, places and the statements that moved it on.
    private const int NotebookEntries = 100;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-bench-incremental-" + Guid.NewGuid().ToString("N"));
    private BenchContent _content = null!;
    private SavedState? _full;
    private SavedState? _saved;

    [GlobalSetup]
    public void GlobalSetup()
    {
        Directory.CreateDirectory(_folder);
        _content = new BenchContent(entities: 30, prompts: 3, steps: 10, initiallyAvailable: 30);
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _saved?.Dispose();
        _content.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationSetup(Target = nameof(FullSave))]
    public void FullSaveSetup() => _full = SavedState.Create(_content, _folder, Entries, NotebookEntries);

    [IterationCleanup(Target = nameof(FullSave))]
    public void FullSaveCleanup() => _full!.Dispose();

    [IterationSetup(Target = nameof(SaveAfterOneMessage))]
    public void OneMessageSetup()
    {
        if (_saved is null)
        {
            _saved = SavedState.Create(_content, _folder, Entries, NotebookEntries);
            _saved.Save();
        }

        _saved.AnswerOneMore();
    }

    [Benchmark(Baseline = true, Description = "Save(false), 50,000 entries and the notebook, empty file")]
    public void FullSave() => _full!.Save();

    [Benchmark(Description = "Save(false) after one more answered message, 50,000 entries and the notebook saved")]
    public void SaveAfterOneMessage() => _saved!.Save();
}
