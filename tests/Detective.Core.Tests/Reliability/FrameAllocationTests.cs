using System.Collections;
using System.Globalization;
using Detective.Runtime;
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>Once warm, a frame allocates nothing: the frame loop's own work, and the whole game idling on its screens.</summary>
[Collection("GameManager")]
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
        var updates = Enumerable.Range(0, 8).Select(_ => counter.AddComponent<CountingComponent>()).ToList();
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

    /// <summary>
    /// The game idling on the HUD, a list, a chat, and the map after its two talking locations were shown:
    /// a closed map's conversation stops polling instead of waking four times a second for ever.
    /// </summary>
    [Fact]
    public void The_game_idling_on_each_screen_allocates_zero_bytes_per_frame()
    {
        using var rig = new PlayRig(endpoint: null);
        var loop = rig.App.Scene.Loop;
        var figures = new List<string>();

        // Offline answers chosen at once, so a talking location's answer made on a worker cannot land inside a measured idle.
        if (rig.App.OfflineTransport is { } offline)
        {
            offline.AnswerOnWorker = false;
        }

        void Idle(string screen)
        {
            for (var i = 0; i < WarmUpFrames * 3; i++)
            {
                loop.Tick(1f / 60f);
            }

            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                loop.Tick(1f / 60f);
            }

            figures.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: {(GC.GetAllocatedBytesForCurrentThread() - start) / (double)MeasuredFrames:0.#} bytes per frame, {loop.Routines.Count} routines"));
        }

        rig.Do("press Next", "press Next");
        Idle("HUD");
        rig.Do("open messages");
        Idle("list");
        rig.Do("select Agatha");
        Idle("chat");
        rig.Do("back", "close", "open catalog", "select Death at Wrenfield Hall", "press Start", "press Next", "press Next", "open map", "wait 10", "close");
        Idle("after the map closed");

        Assert.All(figures, f => Assert.EndsWith(": 0 bytes per frame, 0 routines", f));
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
}
