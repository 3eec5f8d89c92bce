using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Detective.Hosting;

namespace Detective.Ai;

/// <summary>Posts requests to the completion service over one pooled HTTP client with the configured timeout.</summary>
public sealed class HttpCompletionTransport : ICompletionTransport, IDisposable
{
    /// <summary>Longest reply body read; a longer one fails like a broken connection rather than filling memory.</summary>
    public const int MaxReplyBytes = 8 * 1024 * 1024;

    private readonly HttpClient _client;

    public HttpCompletionTransport(GameSettings settings)
    {
        var handler = new SocketsHttpHandler
        {
            // Connections are pooled for the whole game, so let them go now and then to follow DNS changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };

        // The timeout and the size cap cover reading the body too, because replies are read into a buffer.
        _client = new HttpClient(handler) { Timeout = settings.Timeout, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    public async Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        using var message = CreateMessage(request);
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), Encoding.UTF8);
            return await reader.ReadToEndAsync(cancellationToken).ConfigureAwait(false);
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
            return reader.ReadToEnd();
        }
        catch (Exception e) when (IsUndecodable(e))
        {
            throw Undecodable(e);
        }
    }

    public void Dispose() => _client.Dispose();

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
