/*
 * Checks that work queued on the frame loop's synchronization context runs only while the loop
 * ticks, and on the thread that ticks it. Each test first calls Install, so that awaits in its
 * body capture that context, then queues work by await, Post or Send and ticks the loop by hand.
 * Asserts before the tick show that the work is still waiting, and asserts after it show the
 * order, the thread and what became of exceptions. Disposing the Restore returned by Install puts
 * the earlier context back.
 */
using Detective.Diagnostics;
using Detective.Runtime;

namespace Detective.Tests.Runtime;

public sealed class MainThreadContextTests
{
    private readonly MemoryDebugLog _log = new();
    private readonly FrameLoop _loop;

    public MainThreadContextTests()
    {
        _loop = new FrameLoop(_log);
    }

    [Fact]
    public void An_await_continuation_runs_only_inside_Tick_on_the_ticking_thread()
    {
        using var installed = Install();
        // No managed thread has the id -1, so this value means the continuation has not run yet.
        var ranOn = -1;
        var ranInContext = false;
        // Runs at once up to its await, which captures the current context. The context must
        // therefore be installed before this call.
        var task = YieldThenRecord();

        Assert.False(task.IsCompleted);
        Assert.Equal(-1, ranOn);

        _loop.Tick(0.1f);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(ranInContext);

        async Task YieldThenRecord()
        {
            await Task.Yield();
            ranOn = Environment.CurrentManagedThreadId;
            ranInContext = SynchronizationContext.Current == _loop.Context && _loop.Context.IsMainThread;
        }
    }

    [Fact]
    public void A_result_completed_on_another_thread_is_handled_at_the_next_tick_on_the_game_thread()
    {
        using var installed = Install();
        // The option keeps continuations from running inside SetResult on the worker thread.
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new List<(int Value, int Thread)>();
        var task = AwaitAnswer();
        var worker = new Thread(() => source.SetResult(42));

        worker.Start();
        // Joining first makes sure the result is set, so the empty list below shows that the
        // answer is waiting for a tick and not that the worker is late.
        worker.Join();

        Assert.Empty(seen);
        Assert.True(_loop.Context.PendingCount > 0);

        _loop.Tick(0.1f);

        Assert.Equal([(42, Environment.CurrentManagedThreadId)], seen);
        Assert.True(task.IsCompletedSuccessfully);

        async Task AwaitAnswer()
        {
            var value = await source.Task;
            seen.Add((value, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void Posted_callbacks_run_in_posting_order_and_a_failing_one_does_not_stop_the_rest()
    {
        using var installed = Install();
        var order = new List<string>();
        var context = _loop.Context;
        context.Post(_ => order.Add("first"), null);
        context.Post(_ => throw new InvalidOperationException("broken callback"), null);
        context.Post(state => order.Add((string)state!), "third");
        // Called after the three posts, so its continuation is fourth in the queue and must run
        // last, even though the second callback throws.
        var continuation = AfterYield();

        _loop.Tick(0.1f);

        Assert.Equal(["first", "third", "continuation"], order);
        Assert.True(continuation.IsCompletedSuccessfully);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("broken callback", error.Message);

        async Task AfterYield()
        {
            await Task.Yield();
            order.Add("continuation");
        }
    }

    [Fact]
    public void An_async_void_handler_that_throws_is_logged_and_the_game_goes_on()
    {
        using var installed = Install();
        var after = false;
        // Returns at its first await without throwing. As nobody can await an async void method,
        // its exception goes to the captured context.
        Handler();
        _loop.Context.Post(_ => after = true, null);

        _loop.Tick(0.1f);
        // A second tick leaves room for an exception that is queued again while the first tick
        // runs.
        _loop.Tick(0.1f);

        Assert.True(after);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler failed"));

        async void Handler()
        {
            await Task.Yield();
            throw new InvalidOperationException("handler failed");
        }
    }

    [Fact]
    public void A_call_sent_from_another_thread_waits_for_the_tick_and_carries_its_failure_back()
    {
        using var installed = Install();
        Exception? failure = null;
        var ranOn = -1;
        var worker = new Thread(() =>
        {
            // Send blocks the worker until the game thread has run the callback, which is why
            // writing ranOn needs no lock here.
            _loop.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try
            {
                _loop.Context.Send(_ => throw new FormatException("bad"), null);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });

        worker.Start();
        // Keeps ticking while the worker lives. A plain Join would deadlock, since the worker is
        // itself waiting for a tick; the ten-second limit turns a hang into a failed assert.
        Assert.True(_loop.TickUntilRealTime(() => !worker.IsAlive, TimeSpan.FromSeconds(10)));

        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // The worker gets the callback's exception wrapped: an InvalidOperationException outside,
        // the thrown FormatException within.
        Assert.IsType<FormatException>(Assert.IsType<InvalidOperationException>(failure).InnerException);
    }

    // The test runner puts its own context on the test thread, so install inside the test body.
    private Restore Install()
    {
        // Read before installing, otherwise the old context would be lost and Restore would put
        // back the loop's own.
        var previous = SynchronizationContext.Current;
        _loop.Context.Install();
        Assert.Same(_loop.Context, SynchronizationContext.Current);
        return new Restore(previous);
    }

    private sealed class Restore(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }
}
