using System.Globalization;
using System.Text.Json;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Ai;

/// <summary>
/// Answers in-process from the current prompt's authored offline replies, with a reply body of the
/// service's own shape so the client reads it as it reads the network's. Nothing leaves the machine.
/// </summary>
public sealed class OfflineCompletionTransport(IDebugLog log, OfflineAnswerer? answerer = null) : ICompletionTransport
{
    /// <summary>Starts every trace line, so the offline choices can be picked out of the log.</summary>
    public const string TracePrefix = "[offline] ";

    /// <summary>The answer when the prompt has no matching reply and no fallback.</summary>
    public const string NeutralAnswer = OfflineAnswerer.NeutralAnswer;

    private readonly OfflineAnswerer _answerer = answerer ?? new OfflineAnswerer(log);
    private long _replies;

    /// <summary>Writes each choice (reply, score, runner-up, threshold) to the debug log.</summary>
    public bool Trace { get; init; }

    public OfflineAnswerer Answerer => _answerer;

    /// <summary>Whether a choice that runs the sentence model is made on a worker; a script turns it off so game time between message and answer is the same in every run.</summary>
    public bool AnswerOnWorker { get; set; } = true;

    public Task<string> PostAsync(CompletionRequest request, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();

        // The model's few milliseconds are spent on a worker, so the frame goes on meanwhile.
        return AnswerOnWorker && _answerer.UsesModel(request.CurrentPrompt)
            ? Task.Run(() => Post(request), cancellationToken)
            : Task.FromResult(Post(request));
    }

    public string Post(CompletionRequest request)
    {
        var id = "offline-" + Interlocked.Increment(ref _replies).ToString(CultureInfo.InvariantCulture);
        return CompletionBodies.Reply(id, request.IsChat, Answer(request.CurrentPrompt, request.Message, request.IsChat ? GivenAnswers(request.BodyUtf8) : null));
    }

    /// <summary>The reply that means what <paramref name="message"/> asks, else the prompt's fallback, else <see cref="NeutralAnswer"/>.</summary>
    /// <param name="given">The answers already given in this conversation, so a near reply not said yet is preferred to a repeat.</param>
    public string Answer(OpenAIPrompt? prompt, string message, IReadOnlyCollection<string>? given = null)
    {
        var choice = _answerer.Choose(prompt, message, given);
        if (Trace)
        {
            log.Log($"{TracePrefix}prompt \"{prompt?.Name}\", \"{message}\": {OfflineAnswerer.Describe(prompt, choice)}");
        }

        return choice.Answer;
    }

    /// <summary>The remembered answers a chat body carries: the conversation so far, as the service would see it.</summary>
    internal List<string> GivenAnswers(byte[] body)
    {
        var given = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("messages", out var messages) && messages.ValueKind == JsonValueKind.Array)
            {
                foreach (var message in messages.EnumerateArray())
                {
                    if (message.ValueKind == JsonValueKind.Object && message.TryGetProperty("role", out var role) && role.ValueEquals("assistant")
                        && message.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.String)
                    {
                        given.Add(content.GetString()!);
                    }
                }
            }
        }
        catch (JsonException e)
        {
            // One it cannot read only loses the preference for a reply not given yet.
            log.LogWarning($"The offline answerer could not read the conversation from a request body: {e.Message}");
        }

        return given;
    }
}
