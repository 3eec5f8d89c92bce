using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>The scripted test server, or for a refused connection a port that nothing listens on until <see cref="Recover"/> starts it.</summary>
/// <remarks>Started and stopped off the game thread, whose context only runs continuations when the game ticks.</remarks>
internal sealed class FaultServer : IDisposable
{
    private readonly int _port;

    public FaultServer(bool refused)
    {
        _port = refused ? new Uri(FakeCompletionServer.ClosedPortUrl()).Port : 0;
        Http = new FakeCompletionServer { Port = _port };
        if (!refused)
        {
            Task.Run(Http.InitializeAsync).GetAwaiter().GetResult();
        }

        ChatUrl = refused ? $"http://127.0.0.1:{_port}/v1/chat/completions" : Http.ChatUrl;
    }

    public FakeCompletionServer Http { get; }

    public string ChatUrl { get; }

    public void Recover()
    {
        if (_port != 0)
        {
            Task.Run(Http.InitializeAsync).GetAwaiter().GetResult();
        }
    }

    public void Dispose() => Task.Run(Http.DisposeAsync).GetAwaiter().GetResult();
}
