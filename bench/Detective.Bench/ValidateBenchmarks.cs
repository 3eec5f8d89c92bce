using BenchmarkDotNet.Attributes;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Bench;

/// <summary>
/// <c>detective validate</c>'s work (<see cref="ContentValidator.Validate"/> of a content folder, reading it
/// included) on generated stories: 1,000 entities with 30,000 steps, against which the story twice as large
/// (2,000 entities, 60,000 steps) and 2,000 entities sharing the same 30,000 steps are measured. Target:
/// it grows at most linearly, the doubled story costing at most 2.2× of the first.
/// </summary>
[MemoryDiagnoser]
public class ValidateBenchmarks
{
    private BenchContent _thousand = null!;
    private BenchContent _doubled = null!;
    private BenchContent _wider = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _thousand = new BenchContent(entities: 1_000, prompts: 3, steps: 10, initiallyAvailable: 30);
        _doubled = new BenchContent(entities: 2_000, prompts: 3, steps: 10, initiallyAvailable: 30);
        _wider = new BenchContent(entities: 2_000, prompts: 3, steps: 5, initiallyAvailable: 30);
        foreach (var content in (BenchContent[])[_thousand, _doubled, _wider])
        {
            // A story the validator finds fault with measures its reporting, not its checking.
            if (ContentValidator.Validate(new ContentFolder(content.Root)) is { Count: > 0 } problems)
            {
                throw new InvalidOperationException("The generated story has problems:\n" + string.Join('\n', problems.Take(5)));
            }
        }
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _thousand.Dispose();
        _doubled.Dispose();
        _wider.Dispose();
    }

    [Benchmark(Baseline = true, Description = "validate: 1,000 entities, 30,000 steps")]
    public int Thousand() => ContentValidator.Validate(new ContentFolder(_thousand.Root)).Count;

    [Benchmark(Description = "validate: 2,000 entities, 60,000 steps")]
    public int Doubled() => ContentValidator.Validate(new ContentFolder(_doubled.Root)).Count;

    [Benchmark(Description = "validate: 2,000 entities, 30,000 steps")]
    public int Wider() => ContentValidator.Validate(new ContentFolder(_wider.Root)).Count;
}
