using System.Collections.Concurrent;
using Detective.Diagnostics;

namespace Detective.Runtime;

/// <summary>
/// The game's single thread. <c>await</c> continuations posted here run inside <see cref="FrameLoop.Tick"/>,
/// in the order they were posted, so answers from the network are handled between frames and never
/// concurrently with game code.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    // A continuation that keeps posting more would otherwise hold the frame forever.
    private const int MaxCallbacksPerTick = 10_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly IDebugLog _log;
    private int _mainThreadId;

    public MainThreadContext(IDebugLog log)
    {
        _log = log;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Continuations waiting for the next tick.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>True on the thread that ticks the game.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("A call sent to the game thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes the calling thread the game thread and installs this context on it.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    internal void RunPending()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < MaxCallbacksPerTick && _queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    // An async void handler that throws lands here; the game goes on, the log keeps the detail.
                    _log.LogError("Unhandled exception on the game thread: " + e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
