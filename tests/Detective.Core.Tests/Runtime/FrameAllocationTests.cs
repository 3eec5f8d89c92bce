using System.Collections;
using Detective.Plane;
using Detective.Runtime;
using Detective.Tests.Plane;

namespace Detective.Tests.Runtime;

/// <summary>Frames in steady state allocate nothing, so the collector never interrupts play.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_frame_of_updates_timed_waits_and_one_frame_waits_allocates_nothing()
    {
        var counters = new[] { new UpdateCounter(), new UpdateCounter(), new UpdateCounter() };
        foreach (var counter in counters)
        {
            _t.Scene.Screens.Add(new Node("Counter")).AddComponent(counter);
        }

        var owner = new object();
        var wait = new WaitForSeconds(0.5);
        _t.Loop.Routines.Start(owner, EveryFrame());
        _t.Loop.Routines.Start(owner, Every(wait));
        _t.Loop.Routines.Start(owner, AtEndOfFrames());
        _t.Tick(1f / 60f, 120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Tick(1f / 60f, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(counters, c => Assert.Equal(720, c.Updates));
    }

    [Fact]
    public void A_step_of_the_flight_model_allocates_nothing()
    {
        var ship = new spaceship();
        ship.Tick(50000f, 0.1f, 0.05f, -0.05f, 1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            ship.Tick(50000f, 0.1f, 0.05f, -0.05f, 1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_cockpit_frame_whose_readings_look_the_same_allocates_nothing()
    {
        using var rig = new PlaneRig();
        var wrong = PlaneRig.Calm();
        wrong.DesiredThrust = 0.9f;
        wrong.DesiredGear = true;
        var controller = rig.Start(wrong);
        rig.Frame(0f);
        var said = rig.Said.Count();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            controller.Update(0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The warnings were said once, when the controls first went wrong, and the readouts still show the flight.
        Assert.Equal(said, rig.Said.Count());
        Assert.Contains("Thrust: 50% (", controller.thrustText.Text, StringComparison.Ordinal);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Every(WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    private static IEnumerator AtEndOfFrames()
    {
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
        }
    }
}
