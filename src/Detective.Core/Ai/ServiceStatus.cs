namespace Detective.Ai;

/// <summary>Follows the exchanges of every client of one game, on the game thread, for the status line.</summary>
public sealed class ServiceStatus
{
    private int _pending;
    private ServiceState _last = ServiceState.Answering;

    /// <summary>Waiting while any exchange is on its way, else how the last one ended.</summary>
    public ServiceState State => _pending > 0 ? ServiceState.Waiting : _last;

    /// <summary>Counts every change, so a screen can tell cheaply that it has something to redraw.</summary>
    public int Version { get; private set; }

    public void Begin()
    {
        _pending++;
        Version++;
    }

    public void End(ServiceState outcome)
    {
        _pending = Math.Max(0, _pending - 1);
        _last = outcome;
        Version++;
    }
}
