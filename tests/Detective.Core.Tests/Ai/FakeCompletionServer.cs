using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Detective.Tests.Ai;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a random port: records every request and answers with the
/// scripted replies in order, then with <see cref="DefaultReply"/>. Shared by the tests of one class.
/// </summary>
public sealed class FakeCompletionServer : IAsyncLifetime
{
    private readonly Lock _gate = new();
    private readonly Queue<ScriptedReply> _script = new();
    private readonly List<RecordedRequest> _requests = [];
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public string ChatUrl => BaseUrl + "/v1/chat/completions";

    public string CompletionsUrl => BaseUrl + "/v1/completions";

    public ScriptedReply DefaultReply { get; set; } = ScriptedReply.Chat("Default answer.");

    /// <summary>When set and the script is empty, answers each request from what it carries, before <see cref="DefaultReply"/>.</summary>
    public Func<RecordedRequest, ScriptedReply>? Responder { get; set; }

    /// <summary>The port to listen on; 0 takes a free one.</summary>
    public int Port { get; init; }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on, for refused connections.</summary>
    public static string ClosedPortUrl(string path = "/v1/chat/completions")
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{Port}");
        _app = builder.Build();
        _app.Run(HandleAsync);
        await _app.StartAsync();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = addresses.Single();
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
    }

    /// <summary>Forgets the recorded requests and the script, and answers with a plain chat reply again.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _requests.Clear();
            _script.Clear();
        }

        DefaultReply = ScriptedReply.Chat("Default answer.");
        Responder = null;
    }

    public void Enqueue(params ScriptedReply[] replies)
    {
        lock (_gate)
        {
            foreach (var reply in replies)
            {
                _script.Enqueue(reply);
            }
        }
    }

    private async Task HandleAsync(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        var headers = http.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var request = new RecordedRequest(http.Request.Method, http.Request.Path.Value ?? "", headers, body.ToArray());
        ScriptedReply? reply;
        lock (_gate)
        {
            _requests.Add(request);
            reply = _script.TryDequeue(out var next) ? next : null;
        }

        reply ??= Responder?.Invoke(request) ?? DefaultReply;

        try
        {
            await Task.Delay(reply.Delay, http.RequestAborted);
            if (reply.Abort)
            {
                http.Abort();
                return;
            }

            http.Response.StatusCode = reply.Status;
            http.Response.ContentType = "application/json";
            foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>())
            {
                http.Response.Headers[name] = value;
            }

            if (reply.Events is { } events)
            {
                http.Response.ContentType = "text/event-stream";
                foreach (var item in events)
                {
                    await http.Response.WriteAsync(item, http.RequestAborted);
                    await http.Response.Body.FlushAsync(http.RequestAborted);
                    await Task.Delay(reply.EventGap, http.RequestAborted);
                }

                if (reply.CutAfterEvents)
                {
                    http.Abort();
                }

                return;
            }

            var bytes = System.Text.Encoding.UTF8.GetBytes(reply.Body);
            if (reply.ResetAfterBytes is { } cut)
            {
                // Announce the whole body, send part of it, then drop the connection.
                http.Response.ContentLength = bytes.Length;
                await http.Response.Body.WriteAsync(bytes.AsMemory(0, Math.Min(cut, bytes.Length)), http.RequestAborted);
                await http.Response.Body.FlushAsync(http.RequestAborted);
                http.Abort();
                return;
            }

            await http.Response.Body.WriteAsync(bytes, http.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client gave up first (its timeout, or a body too long to read).
        }
    }
}
