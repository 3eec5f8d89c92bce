using BenchmarkDotNet.Attributes;
using Detective.Plane;
using Detective.Storage;
using Detective.Ui;

namespace Detective.Bench;

/// <summary>
/// The flight model's step and the cockpit controller's frame update in the plane story, mid-flight with
/// the panel showing. Target: 0 bytes allocated. The baseline is an empty call, for scale.
/// </summary>
[MemoryDiagnoser]
public class PlaneBenchmarks
{
    private readonly spaceship _body = new();
    private HeadlessGame _game = null!;
    private PlaneController _controller = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _game = new HeadlessGame(RepoFolder.Content, new MemoryKeyValueStore());
        _game.Play(
            "press Next", "press Next", "open catalog", "select Flight 909", "press Start", "press Next", "press Next",
            "open messages", "select Plane Computer", "set engine2 off", "wait 4");
        _controller = _game.App.Scene.Root.DescendantsAndSelf().SelectMany(n => n.Components).OfType<PlaneController>().Single();
        _body.Transform.Position = new System.Numerics.Vector3(0, 10000, 0);
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _game.Dispose();

    [Benchmark(Baseline = true, Description = "empty call")]
    public void Empty()
    {
    }

    [Benchmark(Description = "spaceship.Tick")]
    public void SpaceshipTick() => _body.Tick(50000f, 0.1f, 0.05f, -0.05f, 1f / 60f);

    [Benchmark(Description = "PlaneController.Update, panel showing")]
    public void ControllerUpdate() => _controller.Update(1f / 60f);
}
