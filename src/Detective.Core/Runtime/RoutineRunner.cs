/*
 * Keeps every unfinished routine in one list and drives each as a stack of enumerators. Step runs
 * a routine until it yields something to wait for and records that wait on the routine itself;
 * IsReady later tests the record against the clock. Within a tick, ResumeTimed must follow the
 * clock's advance, and ResumeEndOfFrame handles only routines flagged for the frame's end. Both
 * walk copies, because a resumed routine may start or stop others.
 */
using System.Collections;
using Detective.Diagnostics;

namespace Detective.Runtime;

/// <summary>
/// Runs routines on game time. A routine runs at once up to its first wait, as a started coroutine
/// does in a game engine, then resumes from the frame loop when its wait is over.
/// </summary>
public sealed class RoutineRunner
{
    // Float frame steps summed into the clock can land a hair short of an exact deadline.
    private const double TimeTolerance = 1e-6;

    private readonly GameClock _clock;
    private readonly IDebugLog _log;
    private readonly List<Routine> _routines = [];

    // Kept between frames so that resuming routines allocates nothing; a resume from inside a routine takes its own.
    private readonly List<Routine> _waiting = [];
    private readonly List<Routine> _pass = [];
    /// <summary>
    /// Shared by both resume methods, so a tick run from inside a routine sees it set and leaves
    /// the outer call's lists alone.
    /// </summary>
    private bool _resuming;

    public RoutineRunner(GameClock clock, IDebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _routines.Count;

    public Routine Start(object owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // Listed before its first step, so a body that ends, fails or stops its owner at once is
        // found and removed. The returned routine may therefore already be over.
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is { IsRunning: true })
        {
            // The flag makes a resume pass that already copied this routine skip it, and releases
            // routines awaiting it.
            routine.IsRunning = false;
            _routines.Remove(routine);
        }
    }

    /// <summary>Stops every routine started on <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        // Copied to a list first, since Stop removes from the list being searched.
        foreach (var routine in _routines.Where(r => ReferenceEquals(r.Owner, owner)).ToList())
        {
            Stop(routine);
        }
    }

    public bool IsRunningFor(object owner) => _routines.Any(r => ReferenceEquals(r.Owner, owner));

    internal void ResumeTimed()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        var nested = _resuming;
        var waiting = nested ? [] : _waiting;
        var pass = nested ? [] : _pass;
        _resuming = true;
        try
        {
            // Routines started during this call are not in the copy, so their first wait is not
            // tested until a later call.
            waiting.AddRange(_routines);
            bool resumedAny;
            do
            {
                // Repeat so a routine waiting on one that ended later in this pass still resumes this frame.
                resumedAny = false;
                pass.Clear();
                pass.AddRange(waiting);
                foreach (var routine in pass)
                {
                    if (routine.IsRunning && !routine.AtEndOfFrame && IsReady(routine))
                    {
                        // Leaving the list before the step limits each routine to one resume per
                        // call, which also guarantees that the loop ends.
                        waiting.Remove(routine);
                        Step(routine);
                        resumedAny = true;
                    }
                }
            }
            while (resumedAny && waiting.Count > 0);
        }
        finally
        {
            if (!nested)
            {
                _waiting.Clear();
                _pass.Clear();
                _resuming = false;
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        var nested = _resuming;
        var pass = nested ? [] : _pass;
        _resuming = true;
        try
        {
            pass.AddRange(_routines);
            foreach (var routine in pass)
            {
                if (routine.IsRunning && routine.AtEndOfFrame)
                {
                    // Cleared before the step, which may set it again; that new wait then holds
                    // until the next frame's end.
                    routine.AtEndOfFrame = false;
                    Step(routine);
                }
            }
        }
        finally
        {
            if (!nested)
            {
                _pass.Clear();
                _resuming = false;
            }
        }
    }

    /// <summary>
    /// Tests the recorded waits and clears a finished one. An Until condition may be called several
    /// times in a frame, once per sweep of ResumeTimed.
    /// </summary>
    private bool IsReady(Routine routine)
    {
        if (routine.AwaitedRoutine is { } awaited)
        {
            if (awaited.IsRunning)
            {
                return false;
            }

            routine.AwaitedRoutine = null;
        }

        if (_clock.Frame <= routine.ResumeAfterFrame)
        {
            return false;
        }

        if (routine.Until is { } until)
        {
            if (!until())
            {
                return false;
            }

            routine.Until = null;
        }

        // With a deadline of 12.0, a clock at 11.9999995 counts as due. With no timed wait,
        // ResumeAt is negative infinity and this always holds.
        return _clock.Time + TimeTolerance >= routine.ResumeAt;
    }

    /// <summary>
    /// Runs the top enumerator until a wait is recorded or the routine ends. Finished enumerators
    /// and waits already satisfied cost no frame.
    /// </summary>
    private void Step(Routine routine)
    {
        routine.ResumeAt = double.NegativeInfinity;
        routine.ResumeAfterFrame = long.MinValue;
        while (routine.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.LogError($"Routine of {routine.Owner.GetType().Name} failed: {e}");
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it are not resumed.
                Stop(routine);
                return;
            }

            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    Stop(routine);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    // One frame: resumes at the next tick.
                    routine.ResumeAfterFrame = _clock.Frame;
                    return;
                case WaitForSeconds wait:
                    routine.ResumeAt = _clock.Time + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.AtEndOfFrame = true;
                    return;
                case WaitUntil until:
                    if (until.Condition())
                    {
                        continue;
                    }

                    routine.Until = until.Condition;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    routine.AwaitedRoutine = other;
                    return;
                case IEnumerator nested:
                    // The nested body starts immediately, and its parent continues in the same
                    // step once it is popped.
                    routine.Stack.Push(nested);
                    continue;
                default:
                    _log.LogWarning($"Routine of {routine.Owner.GetType().Name} yielded {top.Current.GetType().Name}; treated as one frame.");
                    routine.ResumeAfterFrame = _clock.Frame;
                    return;
            }
        }
    }
}
