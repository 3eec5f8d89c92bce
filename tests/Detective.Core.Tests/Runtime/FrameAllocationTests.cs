/*
 * Measures the bytes allocated on the current thread around a run of frames and requires the
 * difference to be zero. The tests share one pattern: build the scene or cockpit, run it for a
 * while so that one-time setup is over, read the counter, run the frames, then read it again.
 * Strings and counts needed by the asserts are made outside the measured stretch. Further asserts
 * show that the frames did real work, so a loop that did nothing would not pass.
 */
using System.Collections;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Plane;
using Detective.Runtime;
using Detective.Storage;
using Detective.Story;
using Detective.Tests.Plane;
using Detective.Ui;

namespace Detective.Tests.Runtime;

/// <summary>Frames in steady state allocate nothing, so the collector never interrupts play.</summary>
[Collection("GameManager")]
public sealed class FrameAllocationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the scene and its clock start
    /// afresh every time.
    /// </summary>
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
        // One wait object is yielded again and again by Every. A new one per round would be
        // counted as an allocation and fail the test.
        var wait = new WaitForSeconds(0.5);
        _t.Loop.Routines.Start(owner, EveryFrame());
        _t.Loop.Routines.Start(owner, Every(wait));
        _t.Loop.Routines.Start(owner, AtEndOfFrames());
        // Warms up for 120 frames, about 2 seconds, long enough for the half-second wait to have
        // ended and started again several times before anything is measured.
        _t.Tick(1f / 60f, 120);

        // The counter covers this thread only, so work on other threads doesn't disturb it. It
        // also means the ticks must run here to be seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Tick(1f / 60f, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 120 warm-up frames and 600 measured ones make 720, which proves that no update was
        // skipped to reach zero bytes.
        Assert.All(counters, c => Assert.Equal(720, c.Updates));
    }

    [Fact]
    public void A_step_of_the_flight_model_allocates_nothing()
    {
        var ship = new spaceship();
        // One step outside the measurement lets any first-call cost fall before the counter is
        // read.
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
        // Wanted values that differ from the calm flight, so the cockpit has something to warn
        // about in the first frame. The readout checked at the end still shows 50%, not the wanted
        // 90%.
        wrong.DesiredThrust = 0.9f;
        wrong.DesiredGear = true;
        var controller = rig.Start(wrong);
        rig.Frame(0f);
        // Counted before the measurement starts, because walking the spoken lines may itself
        // allocate.
        var said = rig.Said.Count();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // A step of zero seconds leaves the flight where it is, so the readings look the same
            // in all 100 calls.
            controller.Update(0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The warnings were said once, when the controls first went wrong, and the readouts still show the flight.
        Assert.Equal(said, rig.Said.Count());
        Assert.Contains("Thrust: 50% (", controller.thrustText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_countdown_of_years_shows_a_new_label_every_second_without_allocating()
    {
        // Nobody reads the transcript here, as in the window: its lines would be strings of their own.
        var scene = new Scene(new PlatformServices
        {
            Log = new MemoryDebugLog(),
            Store = new MemoryKeyValueStore(),
            Settings = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: true),
            Content = new ContentFolder(_t.ContentRoot),
        });
        var timer = new Label("Timer");
        var manager = new GameManager { AllStoriesInfo = new AllStoriesInfo(), ExtraText = timer };
        // The instance is static and outlives a test, so it is cleared before this manager joins
        // the scene and again in the finally block.
        GameManager.ReplaceInstance(null);
        var node = scene.Screens.Add(new Node("GameManager"));
        node.Add(timer);
        node.AddComponent(manager);
        try
        {
            manager.StartTimer(100_000_000);
            for (var i = 0; i < 120; i++)
            {
                scene.Loop.Tick(1f / 60f);
            }

            var version = timer.TextVersion;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 6000 frames at a sixtieth of a second are 100 seconds of countdown.
            for (var i = 0; i < 60 * 100; i++)
            {
                scene.Loop.Tick(1f / 60f);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // About 100 label changes are due. One either way is allowed because the frame steps
            // are rounded floats and a second's edge can fall just inside or outside the measured
            // frames.
            Assert.InRange(timer.TextVersion - version, 99, 101);
            // The label runs one second ahead of the counter. After 2 + 100 seconds it shows
            // 100,000,000 - 102 = 99,999,898, which is 1,666,664 minutes and 58 seconds.
            Assert.Equal(GameManager.FormatTimer(manager.CurrentTimer + 1), timer.Text);
            Assert.Equal("1666664:58", timer.Text);
        }
        finally
        {
            GameManager.ReplaceInstance(null);
        }
    }

    [Fact]
    public void Cockpit_frames_whose_readings_change_allocate_nothing()
    {
        using var rig = new PlaneRig();
        var dumping = PlaneRig.Calm();
        dumping.DesiredFuel = true;
        var controller = rig.Start(dumping);
        controller.DumpFuel();
        // The flight starts cruising at the wanted thrust; full thrust makes it speed up.
        controller.thrustSlider.SetValue(1f);
        rig.Frame();
        // The starting numbers are read after the first frame, so the changes counted below belong
        // to the 100 measured calls alone.
        var said = rig.Said.Count();
        var fuel = controller.fuelText.TextVersion;
        var airspeed = controller.airspeedText.TextVersion;

        // Straight calls leave the game clock, and so the once-a-second height line in the log, where they are.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            controller.Update(0.1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Dumping 500 lbs a frame, the fuel readout changed every frame; the plane sped up, so the airspeed did too.
        Assert.Equal(100, controller.fuelText.TextVersion - fuel);
        // Only a lower bound is asked of the airspeed, unlike the fuel, which has to change in all
        // 100 frames.
        Assert.True(controller.airspeedText.TextVersion - airspeed > 10);
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Fuel: {controller.fuel:F0} lbs"), controller.fuelText.Text);
        Assert.Equal(said, rig.Said.Count());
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
        // Made once, outside the loop, so resuming the routine creates nothing new.
        var end = new WaitForEndOfFrame();
        while (true)
        {
            yield return end;
        }
    }
}
