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

    // Reused each frame, so a frame allocates nothing; a tick inside a tick takes a copy of its own.
    private readonly List<IFrameUpdatable> _frameUpdatables = [];
    private int _tickDepth;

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
        // A component added or removed by an update takes effect from the next frame.
        var updatables = _tickDepth == 0 ? _frameUpdatables : [];
        updatables.Clear();
        updatables.AddRange(_updatables);
        _tickDepth++;
        try
        {
            foreach (var updatable in updatables)
            {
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
            _tickDepth--;
            updatables.Clear();
        }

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
