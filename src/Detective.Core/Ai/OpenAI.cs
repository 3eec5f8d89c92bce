using System.Collections;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Serialization;
using Detective.Hosting;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Ai;

/// <summary>
/// An entity's completion client: its request settings, its conversation memory and its active chat.
/// An authored client is only a template; a runtime copy gets the services to talk through.
/// </summary>
public sealed class OpenAI
{
    public const string DefaultModel = GameSettings.DefaultCompletionsModel;

    /// <summary>The answer of a chat exchange whose every attempt went without an answer.</summary>
    public const string ErrorAnswer = "Error taling with Server: Please try again.";

    /// <summary>
    /// Least time left of the request timeout worth another attempt; a timer that fired a moment early
    /// must not leave an attempt of a millisecond.
    /// </summary>
    public static readonly TimeSpan MinimumAttemptTime = TimeSpan.FromSeconds(0.25);

    /// <summary>How often an active chat looks for the partner's line.</summary>
    public const double PartnerPollSeconds = 0.25;

    [JsonIgnore]
    private string APIKey = "";

    public string Model = DefaultModel;

    [JsonIgnore]
    private string URL = "";

    public int MaxTokens = 300;
    public float Temperature;
    public float Top_P = 1f;
    public float FrequencePenalty;
    public float PresencePenalty;

    [JsonIgnore]
    private List<string> stopStrings = ["\n"];

    public List<MessagePair> Memory = [];

    [JsonIgnore]
    private bool UseMemory = true;

    [JsonIgnore]
    private int MaxRepetitions = 3;

    /// <summary>The label of the speech bubble at this entity's map marker; its parent is the bubble.</summary>
    [JsonIgnore]
    public Label? ActiveChatText;

    public bool ShouldActivelyChat;
    public float ActiveChatDelay;

    /// <summary>The partner entity in the active chat.</summary>
    [JsonIgnore]
    public AICharacter? OtherAI;

    public bool HasReceivedAnswer;

    /// <summary>What the partner said last; authored to open an active chat.</summary>
    public string? LastAnswer;

    /// <summary>The text of the entity's current prompt.</summary>
    public string? Prompt;

    [JsonIgnore]
    public bool IsVerbose;

    // Shared: an active chat polls four times a second for as long as the map is open.
    private static readonly WaitForSeconds PartnerPoll = new(PartnerPollSeconds);

    private Routine? _activeChat;

    /// <summary>The services a runtime client talks through; none on an authored template.</summary>
    [JsonIgnore]
    public CompletionContext? Context { get; private set; }

    /// <summary>What the model is told of the case after the prompt, when the story asks for it; none tells nothing.</summary>
    [JsonIgnore]
    public Func<string?>? CaseNotesSource { get; set; }

    /// <summary>The entity's current prompt, read by offline play for its authored replies.</summary>
    [JsonIgnore]
    public Func<OpenAIPrompt?>? CurrentPromptSource { get; set; }

    public OpenAI()
    {
    }

    /// <summary>Highest attempt number of one chat exchange.</summary>
    [JsonIgnore]
    public int MaxAttempts => MaxRepetitions;

    [JsonIgnore]
    public bool UsesMemory => UseMemory;

    [JsonIgnore]
    public IReadOnlyList<string> StopStrings => stopStrings;

    /// <summary>Forgets every remembered exchange, authored ones included.</summary>
    public void ResetMemory() => Memory = [];

    /// <summary>A runtime client from a template: fresh key, endpoint, stop list, memory use and attempts; the rest copied.</summary>
    public OpenAI(OpenAI template, CompletionContext context)
    {
        Context = context;
        APIKey = context.Settings.ApiKey ?? "";
        URL = context.Settings.Endpoint;
        Prompt = template.Prompt ?? "";
        // The authored default stands for the player's setting; a story that names a model keeps it.
        Model = template.Model == DefaultModel ? context.Settings.CompletionsModel : template.Model;
        MaxTokens = template.MaxTokens;
        Temperature = template.Temperature;
        Top_P = template.Top_P;
        FrequencePenalty = template.FrequencePenalty;
        PresencePenalty = template.PresencePenalty;
        ActiveChatText = template.ActiveChatText;
        ShouldActivelyChat = template.ShouldActivelyChat;
        ActiveChatDelay = template.ActiveChatDelay;
        OtherAI = template.OtherAI;
        HasReceivedAnswer = template.HasReceivedAnswer;
        LastAnswer = template.LastAnswer;
        Memory = [.. template.Memory];
    }

    /// <summary>
    /// Sends a player message as a chat exchange and gives back the answer; <see cref="ErrorAnswer"/> when
    /// no attempt got one (see <see cref="ExchangeAsync"/>).
    /// </summary>
    public async Task<string> SendMessageAsQuestionAnswerAsync(string s, string? addition, int attempt) =>
        (await ExchangeAsync(s, addition, attempt)).Answer;

    /// <summary>
    /// The chat exchange. The system message (<see cref="SystemMessage"/>) leads, the remembered exchanges
    /// that fit the budget follow, then the message, once. A failed attempt is repeated up to
    /// <see cref="MaxAttempts"/> attempts in all while the exchange has used less than the request timeout;
    /// a 429 waits as the service asks first, and a refused key ends the exchange at once. The answer is
    /// cleaned of every secret of the settings, cut to the answer cap and freed of markdown before it is
    /// remembered or given back. With streaming on, <paramref name="onText"/> is shown the answer so far,
    /// prepared the same way. Continues on the caller's synchronization context, so memory only changes
    /// on the game thread.
    /// </summary>
    public async Task<CompletionOutcome> ExchangeAsync(string s, string? addition, int attempt, Action<string>? onText = null)
    {
        if (attempt > MaxRepetitions)
        {
            return CompletionOutcome.Unanswered;
        }

        var context = RequireContext();
        var settings = context.Settings;
        var gameThread = SynchronizationContext.Current;
        var clock = Stopwatch.StartNew();
        var deadline = settings.Timeout;
        var outcome = CompletionOutcome.Unanswered;
        context.Status.Begin();
        try
        {
            for (; attempt <= MaxRepetitions; attempt++)
            {
                var left = deadline - clock.Elapsed;
                if (left < MinimumAttemptTime)
                {
                    context.Log.LogWarning($"Chat exchange given up after {clock.Elapsed.TotalSeconds:0.0} s: it used the whole timeout of {settings.TimeoutSeconds} s.");
                    break;
                }

                var pieces = settings.Stream && onText is not null
                    ? new AnswerPieces(gameThread, onText, text => ServiceText.HoldBackSecretStart(Prepare(context, text, quiet: true), settings.Secrets))
                    : null;

                // Built anew for each attempt: an exchange answered in the meantime belongs in the memory sent.
                var request = new CompletionRequest
                {
                    Url = URL,
                    BodyUtf8 = CompletionBodies.Chat(settings.ChatModel, this, SystemMessage(addition), s, MemoryStart(context), settings.Stream),
                    ApiKey = APIKey,
                    IsChat = true,
                    Message = s,
                    CurrentPrompt = CurrentPromptSource?.Invoke(),
                    Stream = settings.Stream,
                    OnText = pieces is null ? null : pieces.Add,
                };

                string body;
                try
                {
                    using var limit = new CancellationTokenSource(left);
                    body = await context.Transport.PostAsync(request, limit.Token);
                }
                catch (CompletionStatusException e) when (e.RefusesKey)
                {
                    context.Log.LogError($"The service refused the key (HTTP {e.Status}): {Clean(context, e.Body)}");
                    outcome = CompletionOutcome.KeyRefused;
                    return outcome;
                }
                catch (CompletionStatusException e)
                {
                    context.Log.LogWarning($"Chat request failed (attempt {attempt} of {MaxRepetitions}): HTTP {e.Status}: {Clean(context, e.Body)}");
                    TakeBack(pieces, onText);
                    if (e.RetryAfter is { } wait && attempt < MaxRepetitions)
                    {
                        // The service said when to come back; the wait is its own and uses none of the exchange's time.
                        wait = wait < settings.Timeout ? wait : settings.Timeout;
                        context.Log.Log($"Waiting {wait.TotalSeconds:0.#} s as the service asked.");
                        deadline += wait;
                        await Task.Delay(wait);
                    }

                    continue;
                }
                catch (Exception e) when (IsTransportFailure(e))
                {
                    context.Log.LogWarning($"Chat request failed (attempt {attempt} of {MaxRepetitions}): {Describe(e)}");
                    TakeBack(pieces, onText);
                    continue;
                }

                var cleanBody = Clean(context, body);
                context.Log.Log($"Answer: {cleanBody}");
                Log(cleanBody);
                if (CompletionReply.ReadAnswer(body) is not { } raw)
                {
                    context.Log.LogWarning($"Chat reply without an answer (attempt {attempt} of {MaxRepetitions}).");
                    TakeBack(pieces, onText);
                    continue;
                }

                var answer = Prepare(context, raw, quiet: false);
                Log(answer);
                if (UseMemory)
                {
                    Memory.Add(new MessagePair(s, answer));
                }

                outcome = new CompletionOutcome(answer, ServiceState.Answering);
                return outcome;
            }

            return outcome;
        }
        finally
        {
            context.Status.End(outcome.State);
        }
    }

    /// <summary>
    /// The system message of every request: the current prompt, the addition (the plane's status) and,
    /// when the story tells the model the case, what the player holds. The one place it is composed.
    /// </summary>
    public string SystemMessage(string? addition)
    {
        var text = (Prompt ?? "") + (addition ?? "");
        return CaseNotesSource?.Invoke() is { Length: > 0 } notes ? text + notes : text;
    }

    /// <summary>
    /// The prompt-style exchange, blocking the calling thread (at most the request timeout per attempt):
    /// the prompt, the remembered exchanges as "Q:"/"A:" lines, then <paramref name="s"/>. Adds no memory
    /// entry; gives back empty text when no attempt got an answer.
    /// </summary>
    public string SendMessageNew(string s) => PrepareMessageNew(s)();

    /// <summary>
    /// Composes the prompt-style request from the prompt and memory as they stand now, on the calling
    /// thread, and gives back its blocking send, which may run on a worker: the game thread goes on
    /// changing the memory meanwhile, and the worker never reads it. The same question is composed as a
    /// chat request too, for a service that refuses the prompt-style model or endpoint.
    /// </summary>
    public Func<string> PrepareMessageNew(string s)
    {
        var context = RequireContext();
        var system = SystemMessage(null);
        var prompt = new StringBuilder(system);
        var first = MemoryStart(context);
        for (var i = first; i < Memory.Count; i++)
        {
            if (Memory[i].System.Length > 0)
            {
                Paragraph(prompt).Append(Memory[i].System).Append('\n');
            }
        }

        for (var i = first; i < Memory.Count; i++)
        {
            var entry = Memory[i];
            if (i == first)
            {
                Paragraph(prompt);
            }

            prompt.Append("Q: ").Append(entry.User).Append("\nA: ").Append(entry.Assistant).Append('\n');
        }

        if (prompt.Length > 0 && prompt[^1] != '\n' && !s.StartsWith('\n'))
        {
            Paragraph(prompt);
        }

        prompt.Append(s).Append('\n');
        var text = prompt.ToString();
        context.Log.Log($"Sending {text}");
        var request = new CompletionRequest
        {
            Url = context.Settings.CompletionsEndpoint,
            BodyUtf8 = CompletionBodies.Prompt(text, this),
            ApiKey = APIKey,
            IsChat = false,
            Message = s,
            CurrentPrompt = CurrentPromptSource?.Invoke(),
        };
        var question = s.Trim() is { Length: > 0 } trimmed ? trimmed : s;
        var chat = new CompletionRequest
        {
            Url = URL,
            BodyUtf8 = CompletionBodies.Chat(context.Settings.ChatModel, this, system, question, first, stream: false),
            ApiKey = APIKey,
            IsChat = true,
            Message = s,
            CurrentPrompt = request.CurrentPrompt,
        };
        var verbose = IsVerbose;
        return () => PostPrompt(context, request, chat, verbose);
    }
    /// <summary>
    /// Starts this entity's side of an active chat on <paramref name="routines"/>: after each pause it waits
    /// for the partner's line, answers it in its bubble and hands the answer to <see cref="OtherAI"/>.
    /// A loop started earlier on this client is stopped, so drawing the map again does not double the turns.
    /// </summary>
    public Routine ActivelyChat(RoutineRunner routines)
    {
        routines.Stop(_activeChat);
        _activeChat = routines.Start(this, ActiveChatLoop());
        return _activeChat;
    }

    /// <summary>Takes the partner's line as the next question and hides this entity's bubble while it thinks.</summary>
    public void ReceiveAnswer(string s)
    {
        LastAnswer = s;
        HasReceivedAnswer = true;
        ActiveChatText?.Parent?.SetActive(false);
    }

    private string PostPrompt(CompletionContext context, CompletionRequest request, CompletionRequest chat, bool verbose)
    {
        var settings = context.Settings;
        var clock = Stopwatch.StartNew();
        var deadline = settings.Timeout;
        context.Log.Log($"Price question: a prompt-style request to {GameSettings.Redacted(request.Url)} with model {Model}.");
        for (var attempt = 1; attempt <= MaxRepetitions; attempt++)
        {
            if (deadline - clock.Elapsed < MinimumAttemptTime)
            {
                context.Log.LogWarning($"Completion request given up after {clock.Elapsed.TotalSeconds:0.0} s: it used the whole timeout of {settings.TimeoutSeconds} s.");
                break;
            }

            string body;
            try
            {
                body = context.Transport.Post(request);
            }
            catch (CompletionStatusException e) when (e.RefusesKey)
            {
                context.Log.LogError($"The service refused the key (HTTP {e.Status}): {Clean(context, e.Body)}");
                return "";
            }
            catch (CompletionStatusException e) when (request != chat && RefusesModel(e))
            {
                context.Log.LogWarning(
                    $"Price question: the service refused model {Model} at {GameSettings.Redacted(request.Url)} (HTTP {e.Status}: {Clean(context, e.Body)}); " +
                    $"asking it as one chat request with {settings.ChatModel} to {GameSettings.Redacted(chat.Url)}.");
                request = chat;
                attempt--;
                continue;
            }
            catch (CompletionStatusException e)
            {
                context.Log.LogWarning($"Completion request failed (attempt {attempt} of {MaxRepetitions}): HTTP {e.Status}: {Clean(context, e.Body)}");
                if (e.RetryAfter is { } wait && attempt < MaxRepetitions)
                {
                    wait = wait < settings.Timeout ? wait : settings.Timeout;
                    deadline += wait;
                    Thread.Sleep(wait);
                }

                continue;
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                context.Log.LogWarning($"Completion request failed (attempt {attempt} of {MaxRepetitions}): {Describe(e)}");
                continue;
            }

            if (verbose)
            {
                context.Log.Log(Clean(context, body));
            }

            if (CompletionReply.ReadAnswer(body) is { } raw)
            {
                var answer = Prepare(context, raw, quiet: false);
                if (verbose)
                {
                    context.Log.Log(answer);
                }

                return answer;
            }

            context.Log.LogWarning($"Completion reply without an answer (attempt {attempt} of {MaxRepetitions}).");
        }

        return "";
    }

    // A service without the prompt-style endpoint or model: the hosted one retired both.
    private static bool RefusesModel(CompletionStatusException e) =>
        e.Status is 404 or 405 or 410
        || (e.Status == 400 && e.Body.Contains("model", StringComparison.OrdinalIgnoreCase));

    // Cleaned of secrets first, so a cut never leaves part of one; then cut to the cap, then freed of markdown.
    private string Prepare(CompletionContext context, string raw, bool quiet)
    {
        var text = Clean(context, raw);
        var cap = context.Settings.MaxAnswerCharacters;
        if (text.Length > cap)
        {
            if (!quiet)
            {
                context.Log.LogWarning($"An answer of {text.Length} characters was cut to {cap} (MaxAnswerCharacters).");
            }

            // Never between the halves of a surrogate pair.
            var end = char.IsHighSurrogate(text[cap - 1]) ? cap - 1 : cap;
            text = text[..end];
        }

        return ServiceText.StripMarkdown(text);
    }

    private static string Clean(CompletionContext context, string text) => ServiceText.Clean(text, context.Settings.Secrets);

    // A failed attempt takes back what it showed of its answer; the next one starts an empty bubble.
    private static void TakeBack(AnswerPieces? pieces, Action<string>? onText)
    {
        if (pieces is { Any: true })
        {
            onText?.Invoke("");
        }
    }

    // Ends the text with a blank line, unless it is empty.
    private static StringBuilder Paragraph(StringBuilder text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        while (text.Length < 2 || text[^1] != '\n' || text[^2] != '\n')
        {
            text.Append('\n');
        }

        return text;
    }

    /// <summary>Writes to the debug log only when <see cref="IsVerbose"/> is on.</summary>
    public void Log(string s)
    {
        if (IsVerbose)
        {
            Context?.Log.Log(s);
        }
    }

    private static bool IsTransportFailure(Exception e) => e is HttpRequestException or OperationCanceledException or IOException;

    private CompletionContext RequireContext() =>
        Context ?? throw new InvalidOperationException("This completion client is an authored template; only a runtime copy can send.");

    // Where the newest entries whose texts fit the budget together begin; an entry is sent whole or not at all.
    private int MemoryStart(CompletionContext context)
    {
        if (!UseMemory)
        {
            return Memory.Count;
        }

        var budget = context.HistoryBudgetCharacters;
        var used = 0L;
        var first = Memory.Count;
        while (first > 0)
        {
            var entry = Memory[first - 1];
            var size = (long)entry.System.Length + entry.User.Length + entry.Assistant.Length;
            if (used + size > budget)
            {
                break;
            }

            used += size;
            first--;
        }

        if (first > 0 && IsVerbose)
        {
            Log($"Memory: sending the newest {Memory.Count - first} of {Memory.Count} entries ({budget} characters at most).");
        }

        return first;
    }

    // Exception texts name hosts and causes, not headers; the secrets are masked all the same in case a handler quotes one.
    private string Describe(Exception e)
    {
        var text = e.GetType().Name + ": " + e.Message;
        if (e.InnerException is { } inner)
        {
            text += " (" + inner.GetType().Name + ": " + inner.Message + ")";
        }

        return Context is { } context ? Clean(context, text) : text;
    }

    private IEnumerator ActiveChatLoop()
    {
        while (ShouldActivelyChat)
        {
            var pause = TurnPauseSeconds();
            if (pause > 0)
            {
                yield return new WaitForSeconds(pause);
            }

            while (!HasReceivedAnswer)
            {
                // The map has closed: its next opening starts a fresh loop, so this one need not poll on.
                if (ActiveChatText is { IsDestroyed: true })
                {
                    yield break;
                }

                yield return PartnerPoll;
            }

            var exchange = SendMessageAsQuestionAnswerAsync(LastAnswer ?? "", null, 1);
            yield return new WaitUntil(() => exchange.IsCompleted);
            if (!exchange.IsCompletedSuccessfully)
            {
                Context?.Log.LogError("Active chat ended: the exchange failed: " + exchange.Exception?.GetBaseException().Message);
                yield break;
            }

            // The map that showed the bubble has closed: keep the line for a loop started when it opens again.
            if (ActiveChatText is not { IsDestroyed: false } label)
            {
                yield break;
            }

            label.RichText = false;
            label.Text = exchange.Result;
            label.Parent?.SetActive(true);
            OtherAI?.OpenAI.ReceiveAnswer(exchange.Result);
            HasReceivedAnswer = false;
        }
    }

    // Whole milliseconds, as authored delays are read; nonsense delays mean no pause.
    private double TurnPauseSeconds()
    {
        var milliseconds = Math.Truncate((double)ActiveChatDelay * 1000);
        return double.IsFinite(milliseconds) && milliseconds > 0 ? milliseconds / 1000 : 0;
    }
}
