using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Detective.Hosting;

namespace Detective.Ai;

/// <summary>
/// Posts requests to the completion service over one pooled HTTP client with the configured timeout.
/// A reply other than 2xx throws <see cref="CompletionStatusException"/>.
/// </summary>
public sealed class HttpCompletionTransport : ICompletionTransport, IDisposable
{
    /// <summary>Longest reply body read; a longer one fails like a broken connection rather than filling memory.</summary>
    public const int MaxReplyBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Longest wait for a connection, beside the answer's timeout: a service that is not there at all is
    /// known after seconds, not after the whole timeout of every attempt.
    /// </summary>
    public const double ConnectTimeoutSeconds = 4;

    private const string EventStream = "text/event-stream";

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpCompletionTransport(GameSettings settings)
    {
        _timeout = settings.Timeout;
        var handler = new SocketsHttpHandler
        {
            // Connections are pooled for the whole game, so let them go now and then to follow DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(Math.Min(ConnectTimeoutSeconds, settings.TimeoutSeconds)),
        };

        // The timeout and the size cap cover reading the body too, because replies are read into a buffer.
        _client = new HttpClient(handler) { Timeout = settings.Timeout, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    public async Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        using var message = CreateMessage(request);
        try
        {
            if (request.Stream)
            {
                return await PostStreamingAsync(message, request, cancellationToken).ConfigureAwait(false);
            }

            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), Encoding.UTF8);
            var body = await reader.ReadToEndAsync(cancellationToken).ConfigureAwait(false);
            ThrowUnlessSuccess(response, body);
            return body;
        }
        catch (Exception e) when (IsUndecodable(e))
        {
            throw Undecodable(e);
        }
    }

    public string Post(CompletionRequest request)
    {
        using var message = CreateMessage(request);
        try
        {
            using var response = _client.Send(message, HttpCompletionOption.ResponseContentRead);
            using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
            var body = reader.ReadToEnd();
            ThrowUnlessSuccess(response, body);
            return body;
        }
        catch (Exception e) when (IsUndecodable(e))
        {
            throw Undecodable(e);
        }
    }

    public void Dispose() => _client.Dispose();

    private async Task<string> PostStreamingAsync(HttpRequestMessage message, CompletionRequest request, CancellationToken cancellationToken)
    {
        // Only the headers are awaited under the client's timeout; the stream is read under the same limit here.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(_timeout);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
        await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
        var streamed = response.IsSuccessStatusCode
            && string.Equals(response.Content.Headers.ContentType?.MediaType, EventStream, StringComparison.OrdinalIgnoreCase);
        if (streamed)
        {
            return await CompletionStream.ReadAsync(stream, request.OnText, MaxReplyBytes, limit.Token).ConfigureAwait(false);
        }

        // An error, or a server that answers whole whatever it was asked.
        var body = await ReadBoundedAsync(stream, limit.Token).ConfigureAwait(false);
        ThrowUnlessSuccess(response, body);
        return body;
    }

    private static async Task<string> ReadBoundedAsync(Stream stream, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxReplyBytes)
            {
                throw new HttpRequestException($"The reply body is longer than {MaxReplyBytes} bytes.");
            }

            buffer.Write(chunk, 0, read);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void ThrowUnlessSuccess(HttpResponseMessage response, string body)
    {
        if (response.IsSuccessStatusCode)
        {
            return;
        }

        throw new CompletionStatusException((int)response.StatusCode, body, RetryAfter(response.Headers.RetryAfter));
    }

    private static TimeSpan? RetryAfter(RetryConditionHeaderValue? header) => header switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } => date - DateTimeOffset.UtcNow is var wait && wait > TimeSpan.Zero ? wait : TimeSpan.Zero,
        _ => null,
    };

    // A body whose Content-Encoding lies fails in the decompressor (gzip and deflate with InvalidDataException,
    // brotli with InvalidOperationException), not in the connection; it is a broken reply all the same.
    private static bool IsUndecodable(Exception e) => e is InvalidDataException or InvalidOperationException;

    private static HttpRequestException Undecodable(Exception e) =>
        new("The reply body could not be decoded: " + e.Message, e);

    private static HttpRequestMessage CreateMessage(CompletionRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            throw new HttpRequestException($"The completion endpoint \"{GameSettings.Redacted(request.Url)}\" is not an http or https URL.");
        }

        var content = new ByteArrayContent(request.BodyUtf8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };

        // Local servers need no key; an empty bearer token would only confuse them.
        if (request.ApiKey.Length > 0)
        {
            // Unvalidated, so a malformed key cannot end up quoted in a format error.
            message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + request.ApiKey);
        }

        return message;
    }
}
