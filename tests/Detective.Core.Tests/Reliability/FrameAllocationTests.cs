using System.Collections;
using System.Globalization;
using Detective.Runtime;
using Detective.Tests.Runtime;

namespace Detective.Tests.Reliability;

/// <summary>The frame loop's own work (components, routines waiting a frame, a time or a condition) allocates nothing per frame once warm.</summary>
public sealed class FrameAllocationTests
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    [Fact]
    public void A_frame_with_updating_components_and_waiting_routines_allocates_zero_bytes()
    {
        using var scene = new TestScene();
        var loop = scene.Scene.Loop;
        var counter = scene.Scene.Root.Add(new Node("Counters"));
        var updates = Enumerable.Range(0, 8).Select(_ => counter.AddComponent<Ticker>()).ToList();
        var pause = new WaitForSeconds(0.5f);
        var never = new WaitUntil(() => false);
        loop.Routines.Start(this, EveryFrame());
        loop.Routines.Start(this, Pausing(pause));
        loop.Routines.Start(this, Waiting(never));

        for (var i = 0; i < WarmUpFrames; i++)
        {
            loop.Tick(1f / 60f);
        }

        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            loop.Tick(1f / 60f);
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)MeasuredFrames;
        Assert.True(perFrame == 0, string.Create(CultureInfo.InvariantCulture, $"{perFrame:0.#} bytes allocated per frame"));
        Assert.All(updates, u => Assert.Equal(WarmUpFrames + MeasuredFrames, u.Updates));
        Assert.Equal(3, loop.Routines.Count);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Pausing(WaitForSeconds pause)
    {
        while (true)
        {
            yield return pause;
        }
    }

    private static IEnumerator Waiting(WaitUntil never)
    {
        yield return never;
    }

    private sealed class Ticker : Component, IFrameUpdatable
    {
        public int Updates { get; private set; }

        public void Update(float deltaSeconds) => Updates++;
    }
}
