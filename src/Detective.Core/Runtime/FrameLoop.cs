using Detective.Diagnostics;
using Detective.Ui;

namespace Detective.Runtime;

/// <summary>
/// The game's heartbeat. Each <see cref="Tick"/> runs, in this order: advance game time, run queued
/// main-thread continuations, resume routines whose waits are over, update every active component,
/// resume routines waiting for the end of the frame.
/// </summary>
public sealed class FrameLoop
{
    private readonly List<IFrameUpdatable> _updatables = [];
    private readonly Dictionary<IFrameUpdatable, Component> _owners = [];

    // The frame's copy of the updatables, kept between frames so a steady frame allocates nothing.
    private IFrameUpdatable[] _frame = [];
    private bool _updating;

    public FrameLoop(IDebugLog log)
    {
        Log = log;
        Clock = new GameClock();
        Context = new MainThreadContext(log);
        Routines = new RoutineRunner(Clock, log);
    }

    public GameClock Clock { get; }

    public MainThreadContext Context { get; }

    public RoutineRunner Routines { get; }

    public IDebugLog Log { get; }

    public void Tick(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        Context.RunPending();
        Routines.ResumeTimed();
        UpdateComponents(deltaSeconds);
        Routines.ResumeEndOfFrame();
    }

    /// <summary>
    /// Ticks frames of <paramref name="step"/> seconds of game time until <paramref name="done"/> holds
    /// or <paramref name="maxGameSeconds"/> have passed; costs no wall time. Returns whether it held.
    /// </summary>
    public bool TickUntil(Func<bool> done, double maxGameSeconds, float step = 1f / 60f)
    {
        var until = Clock.Time + maxGameSeconds;
        while (!done())
        {
            if (Clock.Time >= until)
            {
                return false;
            }

            Tick(step);
        }

        return true;
    }

    /// <summary>
    /// Ticks with the real time between frames until <paramref name="done"/> holds or
    /// <paramref name="maxWallTime"/> has passed: for waits on outside work, such as a reply from
    /// the network, where game time should pass as it would in the window.
    /// </summary>
    public bool TickUntilRealTime(Func<bool> done, TimeSpan maxWallTime)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!done())
        {
            if (watch.Elapsed >= maxWallTime)
            {
                return false;
            }

            Thread.Sleep(1);
            var now = watch.Elapsed;
            Tick((float)(now - last).TotalSeconds);
            last = now;
        }

        return true;
    }

    // Updates a copy, since an update may add or remove components; a tick from inside an update takes its own copy.
    private void UpdateComponents(float deltaSeconds)
    {
        var count = _updatables.Count;
        var nested = _updating;
        IFrameUpdatable[] frame;
        if (nested)
        {
            frame = _updatables.ToArray();
        }
        else
        {
            if (_frame.Length < count)
            {
                _frame = new IFrameUpdatable[Math.Max(count, _frame.Length * 2)];
            }

            _updatables.CopyTo(_frame);
            frame = _frame;
            _updating = true;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var updatable = frame[i];
                if (_owners.TryGetValue(updatable, out var owner) && owner.Node.ActiveInHierarchy)
                {
                    try
                    {
                        updatable.Update(deltaSeconds);
                    }
                    catch (Exception e)
                    {
                        Log.LogError($"{owner.GetType().Name}.Update failed: {e}");
                    }
                }
            }
        }
        finally
        {
            if (!nested)
            {
                // Let go of components destroyed meanwhile.
                Array.Clear(frame, 0, count);
                _updating = false;
            }
        }
    }

    internal void Register(Component owner, IFrameUpdatable updatable)
    {
        if (_owners.TryAdd(updatable, owner))
        {
            _updatables.Add(updatable);
        }
    }

    internal void Unregister(IFrameUpdatable updatable)
    {
        if (_owners.Remove(updatable))
        {
            _updatables.Remove(updatable);
        }
    }
}
