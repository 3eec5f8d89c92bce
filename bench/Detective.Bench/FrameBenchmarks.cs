using BenchmarkDotNet.Attributes;
using Detective.Runtime;
using Detective.Storage;
using Detective.Story;

namespace Detective.Bench;

/// <summary>
/// One frame of the game (<c>FrameLoop.Tick</c>) in the hub story with a chat of 500 bubbles open, the HUD
/// and a running countdown. Targets: 0 bytes per frame after warm-up, and at most 5 % of a 60 Hz frame,
/// the baseline here (a frame's budget spent waiting).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Bubbles = 500;

    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _game = new HeadlessGame(RepoFolder.Content, new MemoryKeyValueStore());
        _game.Play("press Next", "press Next", "wait 3");
        FillLog(_game.Game.ChatManager.AllCharactersDictionary["Agatha"]);
        _game.Play("open messages", "select Agatha");

        // Long enough that no run of the benchmark sees it end.
        _game.Game.StartTimer(100_000_000);
        for (var i = 0; i < 600; i++)
        {
            _game.App.Tick(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _game.Dispose();

    [Benchmark(Baseline = true, Description = "a 60 Hz frame's budget (16.7 ms)")]
    public void FrameBudget() => Thread.Sleep(TimeSpan.FromSeconds(1.0 / 60));

    [Benchmark(Description = "FrameLoop.Tick, 500-bubble chat, HUD, countdown")]
    public void Tick() => _game.App.Tick(1f / 60f);

    /// <summary>A conversation of <see cref="Bubbles"/> lines, as a long evening of questions leaves it.</summary>
    public static void FillLog(AICharacter entity)
    {
        for (var i = 0; i < Bubbles; i++)
        {
            entity.AddChat(
                i % 2 == 0 ? AIChatItem.SpeakerType.You : AIChatItem.SpeakerType.AI,
                i % 2 == 0 ? $"Question {i}: where were you that night?" : $"Answer {i}: at home, Detective, with the lamp lit and the door locked, as I told you.");
        }
    }
}
