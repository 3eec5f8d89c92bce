using System.Net;

namespace Detective.Ai;

/// <summary>
/// The service answered with a status other than 2xx. The body is kept for the log only; the client
/// decides from the status whether to try again.
/// </summary>
public sealed class CompletionStatusException(int status, string body, TimeSpan? retryAfter)
    : HttpRequestException($"The service answered with HTTP status {status}.", null, (HttpStatusCode)status)
{
    public int Status { get; } = status;

    /// <summary>The reply body as it came, not yet cleaned of secrets.</summary>
    public string Body { get; } = body;

    /// <summary>How long the service asked to wait before the next request, if it said.</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;

    /// <summary>The service refused the key: trying again cannot help.</summary>
    public bool RefusesKey => Status is 401 or 403;
}
