using System.Globalization;
using System.Text.RegularExpressions;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Ai;

/// <summary>
/// Answers in-process from the current prompt's authored offline replies, with a reply body of the
/// service's own shape so the client reads it as it reads the network's. Nothing leaves the machine.
/// </summary>
public sealed class OfflineCompletionTransport(IDebugLog log) : ICompletionTransport
{
    /// <summary>The answer when the prompt has no matching reply and no fallback.</summary>
    public const string NeutralAnswer = "I have nothing to say about that.";

    // An authored pattern with catastrophic backtracking must not freeze the game.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Regex?> _patterns = new(StringComparer.Ordinal);
    private long _replies;

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Post(request));
    }

    public string Post(CompletionRequest request)
    {
        var id = "offline-" + Interlocked.Increment(ref _replies).ToString(CultureInfo.InvariantCulture);
        return CompletionBodies.Reply(id, request.IsChat, Answer(request.CurrentPrompt, request.Message));
    }

    /// <summary>The first reply whose pattern occurs in <paramref name="message"/>, else the prompt's fallback, else <see cref="NeutralAnswer"/>.</summary>
    public string Answer(OpenAIPrompt? prompt, string message)
    {
        if (prompt is null)
        {
            return NeutralAnswer;
        }

        foreach (var reply in prompt.OfflineReplies)
        {
            if (IsMatch(reply.Match, message))
            {
                return reply.Answer;
            }
        }

        return prompt.OfflineFallback.Length > 0 ? prompt.OfflineFallback : NeutralAnswer;
    }

    private bool IsMatch(string pattern, string message)
    {
        if (Get(pattern) is not { } regex)
        {
            return false;
        }

        try
        {
            return regex.IsMatch(message);
        }
        catch (RegexMatchTimeoutException)
        {
            log.LogWarning($"Offline reply pattern \"{pattern}\" took too long to match and was skipped.");
            return false;
        }
    }

    private Regex? Get(string pattern)
    {
        lock (_gate)
        {
            if (_patterns.TryGetValue(pattern, out var regex))
            {
                return regex;
            }

            try
            {
                regex = new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeout);
            }
            catch (ArgumentException e)
            {
                log.LogWarning($"Offline reply pattern \"{pattern}\" is not a valid regular expression and is skipped: {e.Message}");
            }

            _patterns[pattern] = regex;
            return regex;
        }
    }
}
