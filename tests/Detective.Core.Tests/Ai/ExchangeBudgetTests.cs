using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Detective.Ai;
using Xunit.Abstractions;

namespace Detective.Tests.Ai;

/// <summary>
/// What a dead service costs: a connection that never opens fails after the connect timeout, and the whole
/// exchange stops once it has used the request timeout, however many attempts are left.
/// </summary>
public sealed class ExchangeBudgetTests(ITestOutputHelper output)
{
    /// <summary>Kind of dead service, request timeout, the range the whole exchange takes, attempts made.</summary>
    public static TheoryData<string, double, double, double, int> Services => new()
    {
        // 4 s to give up on the connection, then the 2 s left of the timeout for a second attempt.
        { "a listener that never accepts", 6, HttpCompletionTransport.ConnectTimeoutSeconds, 7.5, 2 },
        { "a server that never answers", 2, 2, 3.5, 1 },
        { "a refused connection", 30, 0, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public async Task A_dead_service_costs_at_most_the_request_timeout(string kind, double timeout, double least, double most, int attempts)
    {
        await using var service = await DeadService.StartAsync(kind);
        using var rig = new AiRig(service.Url, timeoutSeconds: timeout);
        var client = rig.Client();
        var clock = Stopwatch.StartNew();

        var outcome = rig.Run(client.ExchangeAsync("Anyone?", null, 1));

        var seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine($"{kind}: {seconds:0.00} s with a timeout of {timeout} s");
        Assert.False(outcome.Answered);
        Assert.True(seconds >= least - 0.2 && seconds <= most, $"{kind}: {seconds:0.00} s");
        Assert.Equal(attempts, rig.LogLines().Count(l => l.Contains("(attempt ", StringComparison.Ordinal)));
        Assert.Equal(ServiceState.NotAnswering, rig.Context.Status.State);
    }

    private sealed class DeadService : IAsyncDisposable
    {
        private readonly Socket _listener;
        private readonly List<Socket> _held = [];
        private readonly CancellationTokenSource _stop = new();

        private DeadService(Socket listener, string url)
        {
            _listener = listener;
            Url = url;
        }

        public string Url { get; }

        public static async Task<DeadService> StartAsync(string kind)
        {
            if (kind == "a refused connection")
            {
                return new DeadService(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp), FakeCompletionServer.ClosedPortUrl());
            }

            var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}/v1/chat/completions";
            var service = new DeadService(listener, url);
            if (kind == "a listener that never accepts")
            {
                // A backlog of none holds one waiting connection; the kernel drops the handshakes after it.
                listener.Listen(0);
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await filler.ConnectAsync(listener.LocalEndPoint!);
                service._held.Add(filler);
            }
            else
            {
                listener.Listen(16);
                _ = service.AcceptAndHoldAsync();
            }

            return service;
        }

        public ValueTask DisposeAsync()
        {
            _stop.Cancel();
            foreach (var socket in _held)
            {
                socket.Dispose();
            }

            _listener.Dispose();
            _stop.Dispose();
            return ValueTask.CompletedTask;
        }

        // Takes every connection and reads nothing, answers nothing.
        private async Task AcceptAndHoldAsync()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var connection = await _listener.AcceptAsync(_stop.Token);
                    lock (_held)
                    {
                        _held.Add(connection);
                    }
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }
    }
}
