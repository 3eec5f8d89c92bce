/*
 * Pins down when routines start, wait, resume and stop, using a TestScene whose clock moves only
 * when the test ticks it. Start runs a routine's body at once up to its first unfinished wait, and
 * later ticks carry it on, so many expected counts are one higher than the number of ticks. The
 * tests record frame numbers, times or call names from inside small iterators and compare them
 * with exact values. The helpers Wait, Count and Empty supply the common bodies, and Probe stands
 * for a component that is updated each frame.
 */
using System.Collections;
using Detective.Runtime;
using Detective.Ui;

namespace Detective.Tests.Runtime;

public sealed class RoutineTests : IDisposable
{
    private readonly TestScene _t = new();
    /// <summary>
    /// Routines are grouped under an owner, and any object will do as the key. StopAll and
    /// IsRunningFor look them up by it.
    /// </summary>
    private readonly object _owner = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_ninety_second_wait_resumes_at_ninety_seconds_not_before()
    {
        // NaN stands for "not resumed", as it can't be mistaken for a clock time.
        var resumedAt = double.NaN;
        _t.Loop.Routines.Start(_owner, Wait(90, () => resumedAt = _t.Time));

        // Stops one second short: 89 ticks of 1 second must not end the wait, and the 90th must.
        _t.Tick(1f, 89);
        Assert.True(double.IsNaN(resumedAt), $"resumed at {resumedAt}");

        _t.Tick(1f);
        Assert.Equal(90, resumedAt);
    }

    [Fact]
    public void A_single_ninety_second_frame_ends_a_ninety_second_wait()
    {
        var resumed = false;
        _t.Loop.Routines.Start(_owner, Wait(90, () => resumed = true));

        _t.Tick(90f);

        Assert.True(resumed);
    }

    [Theory]
    [InlineData(0.5f, 180)]
    [InlineData(0.1f, 900)]
    [InlineData(1f / 60f, 5400)]
    public void A_ninety_second_wait_resumes_in_the_frame_that_reaches_ninety_seconds(float step, int frames)
    {
        var resumedFrame = -1L;
        _t.Loop.Routines.Start(_owner, Wait(90, () => resumedFrame = _t.Loop.Clock.Frame));

        // Five frames more than needed, so a late resumption is reported with its frame number
        // instead of as -1.
        _t.Tick(step, frames + 5);

        Assert.Equal(frames, resumedFrame);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame()
    {
        var frames = new List<long>();
        _t.Loop.Routines.Start(_owner, Body());

        _t.Tick(0.1f, 4);

        // The 0 comes from Start itself, before any tick. The fourth tick adds nothing, because
        // the body ended in frame 2.
        Assert.Equal([0L, 1L, 2L], frames);

        IEnumerator Body()
        {
            frames.Add(_t.Loop.Clock.Frame);
            yield return null;
            frames.Add(_t.Loop.Clock.Frame);
            yield return null;
            frames.Add(_t.Loop.Clock.Frame);
        }
    }

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var steps = new List<string>();
        _t.Loop.Routines.Start(_owner, Outer());

        // The inner wait begins at time 0, inside Start, and needs 3 seconds; after 2 it must
        // still hold both enumerators back.
        _t.Tick(1f, 2);
        Assert.Equal(["outer start", "inner start"], steps);

        _t.Tick(1f);
        // One tick finishes the inner enumerator and carries the outer one on, with no extra frame
        // between them.
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], steps);

        IEnumerator Outer()
        {
            steps.Add("outer start");
            yield return Inner();
            steps.Add("outer end");
        }

        IEnumerator Inner()
        {
            steps.Add("inner start");
            yield return new WaitForSeconds(3);
            steps.Add("inner end");
        }
    }

    [Fact]
    public void A_routine_that_yields_another_routine_resumes_in_the_frame_that_one_ends()
    {
        var innerEnded = -1L;
        var outerResumed = -1L;
        _t.Loop.Routines.Start(_owner, Outer());

        // The inner wait is over in frame 3. The two spare ticks would expose an outer routine
        // that resumed a frame late.
        _t.Tick(1f, 5);

        Assert.Equal(3, innerEnded);
        Assert.Equal(innerEnded, outerResumed);

        IEnumerator Outer()
        {
            // Started from inside the outer routine, the inner one comes after it in the run order.
            yield return _t.Loop.Routines.Start(_owner, Wait(3, () => innerEnded = _t.Loop.Clock.Frame));
            outerResumed = _t.Loop.Clock.Frame;
        }
    }

    [Fact]
    public void Yielding_a_routine_that_already_ended_does_not_wait()
    {
        // Empty has no wait, so this routine is over by the time Start returns.
        var done = _t.Loop.Routines.Start(_owner, Empty());
        var resumed = false;

        _t.Loop.Routines.Start(_owner, Body());

        // No tick has run, so the body passed its yield within Start.
        Assert.True(resumed);

        IEnumerator Body()
        {
            yield return done;
            resumed = true;
        }
    }

    [Fact]
    public void WaitUntil_resumes_in_the_first_frame_the_condition_holds()
    {
        var open = false;
        var resumedFrame = -1L;
        _t.Loop.Routines.Start(_owner, Body());

        _t.Tick(0.1f, 3);
        Assert.Equal(-1, resumedFrame);

        // Changed between ticks, after frames 1 to 3 found the condition false, so frame 4 is the
        // first that can see it true.
        open = true;
        _t.Tick(0.1f);
        Assert.Equal(4, resumedFrame);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            resumedFrame = _t.Loop.Clock.Frame;
        }
    }

    [Fact]
    public void WaitUntil_with_a_condition_already_true_goes_straight_on()
    {
        var passed = false;
        _t.Loop.Routines.Start(_owner, Body());

        // Again without a tick: the condition is tested when the wait is yielded, not first in the
        // next frame.
        Assert.True(passed);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            passed = true;
        }
    }

    [Fact]
    public void A_tick_runs_continuations_then_timed_routines_then_updates_then_end_of_frame_routines()
    {
        var calls = new List<string>();
        var node = _t.Scene.Instantiate(() => new Node("probe"));
        node.Attach(new Probe { Calls = calls, Tag = "component" });
        // Started in the reverse of the expected order, so the result can't come from the order of
        // starting.
        _t.Loop.Routines.Start(_owner, EndOfFrame());
        _t.Loop.Routines.Start(_owner, Timed());
        // Posted at time 0 but expected to print 1, which shows that the clock moves on before the
        // queued callbacks run.
        _t.Loop.Context.Post(_ => calls.Add($"continuation at {_t.Time}"), null);
        // Drops what was recorded during setup, such as the probe's awake call, and leaves only
        // the calls of the tick.
        calls.Clear();

        _t.Tick(1f);

        Assert.Equal(["continuation at 1", "timed at 1", "component.update", "end of frame at 1"], calls);

        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            calls.Add($"end of frame at {_t.Time}");
        }

        IEnumerator Timed()
        {
            yield return null;
            calls.Add($"timed at {_t.Time}");
        }
    }

    [Fact]
    public void An_end_of_frame_wait_started_during_an_update_resumes_after_that_frame_s_updates()
    {
        var calls = new List<string>();
        var node = _t.Scene.Instantiate(() => new Node("probe"));
        var probe = node.AddComponent<StartsEndOfFrameOnUpdate>();
        // Both components write to one list, as only a shared list can show the order between
        // them.
        probe.Calls = calls;
        node.Attach(new Probe { Calls = calls, Tag = "second" });
        calls.Clear();

        // One tick only, because the first component starts another routine at every update.
        _t.Tick(1f);

        Assert.Equal(["first.update", "second.update", "end of frame in frame 1"], calls);
    }

    [Fact]
    public void StopAll_stops_only_the_owner_s_routines()
    {
        var other = new object();
        var mine = 0;
        var theirs = 0;
        var a = _t.Loop.Routines.Start(_owner, Count(() => mine++));
        var b = _t.Loop.Routines.Start(other, Count(() => theirs++));

        _t.Loop.Routines.StopAll(_owner);
        _t.Tick(0.1f, 3);

        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Count runs its action once inside Start. The stopped routine stays at that 1, while the
        // other reaches 1 + 3 ticks = 4.
        Assert.Equal(1, mine);
        Assert.Equal(4, theirs);
        Assert.False(_t.Loop.Routines.IsRunningFor(_owner));
    }

    [Fact]
    public void Destroying_a_node_stops_the_routines_of_its_components_and_their_children()
    {
        var parent = _t.Scene.Instantiate(() => new Node("parent"));
        var child = parent.Add(new Node("child"));
        var onParent = parent.AddComponent<Probe>();
        var onChild = child.AddComponent<Probe>();
        var ticks = 0;
        var r1 = onParent.StartRoutine(Count(() => ticks++));
        var r2 = onChild.StartRoutine(Count(() => ticks++));

        // Only the parent is destroyed; the child's routine has to end with it.
        parent.Destroy();
        _t.Tick(0.1f, 3);

        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);
        // One count from each Start and none from the three ticks after the destroy.
        Assert.Equal(2, ticks);
        Assert.Equal(0, _t.Loop.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_while_the_others_and_the_loop_go_on()
    {
        var ticks = 0;
        var node = _t.Scene.Instantiate(() => new Node("probe"));
        var probe = node.AddComponent<Probe>();
        var failing = _t.Loop.Routines.Start(_owner, Throws());
        var healthy = _t.Loop.Routines.Start(_owner, Count(() => ticks++));

        // The failing routine gets past Start and throws in the first of these ticks. The healthy
        // one, started after it, still counts 1 + 3 = 4, and the probe is updated in all three
        // frames.
        _t.Tick(0.1f, 3);

        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Equal(4, ticks);
        Assert.Equal(3, probe.Updates);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("boom in a routine", error);

        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom in a routine");
        }
    }

    [Fact]
    public void A_routine_that_throws_before_its_first_wait_is_logged_not_thrown_at_the_caller()
    {
        var routine = _t.Loop.Routines.Start(_owner, ThrowsAtOnce());

        Assert.False(routine.IsRunning);
        Assert.Contains("thrown at start", Assert.Single(_t.Errors));

        // As an iterator it throws when first advanced, which happens inside Start. A plain method
        // would throw while the argument was being built, and Start could not catch that.
        static IEnumerator ThrowsAtOnce()
        {
            throw new InvalidOperationException("thrown at start");
#pragma warning disable CS0162 // Unreachable, but makes this an iterator.
            yield break;
#pragma warning restore CS0162
        }
    }

    /// <summary>
    /// The action runs in the frame in which the wait ends, so a callback that reads the clock
    /// records the moment of resumption.
    /// </summary>
    private static IEnumerator Wait(double seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Counts first and yields afterwards: n ticks after Start the action has run n + 1 times. It
    /// never ends by itself, so it has to be stopped.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private sealed class StartsEndOfFrameOnUpdate : Component, IFrameUpdatable
    {
        public List<string> Calls { get; set; } = [];

        public void Update(float deltaSeconds)
        {
            Calls.Add("first.update");
            // The wait is started in the middle of the update phase, with the second component
            // still to be updated in the same frame.
            StartRoutine(AtEnd());
        }

        private IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            Calls.Add($"end of frame in frame {Scene.Loop.Clock.Frame}");
        }
    }
}
