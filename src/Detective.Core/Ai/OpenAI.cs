using System.Collections;
using System.Text;
using System.Text.Json.Serialization;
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
    public const string DefaultModel = "text-davinci-003";

    /// <summary>The answer of a chat exchange whose every attempt went without an answer.</summary>
    public const string ErrorAnswer = "Error taling with Server: Please try again.";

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
        Model = template.Model;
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
    /// Sends a player message as a chat exchange and gives back the answer, unchanged. The composed prompt
    /// (current prompt, addition, "Q:"/"A:" framing) leads as the system message; the remembered
    /// exchanges that fit the budget follow, then the message. A reply without an answer or a failed
    /// request is repeated up to <see cref="MaxAttempts"/> attempts in all, then gives <see cref="ErrorAnswer"/>.
    /// Continues on the caller's synchronization context, so memory only changes on the game thread.
    /// </summary>
    public async Task<string> SendMessageAsQuestionAnswerAsync(string s, string? addition, int attempt)
    {
        for (; attempt <= MaxRepetitions; attempt++)
        {
            var context = RequireContext();

            // Built anew for each attempt: an exchange answered in the meantime belongs in the memory sent.
            var request = new CompletionRequest
            {
                Url = URL,
                BodyUtf8 = CompletionBodies.Chat(context.Settings.ChatModel, this, s, addition, MemoryStart(context)),
                ApiKey = APIKey,
                IsChat = true,
                Message = s,
                CurrentPrompt = CurrentPromptSource?.Invoke(),
            };

            string body;
            try
            {
                body = await context.Transport.PostAsync(request);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                context.Log.LogWarning($"Chat request failed (attempt {attempt} of {MaxRepetitions}): {Describe(e)}");
                continue;
            }

            context.Log.Log($"Answer: {body}");
            Log(body);
            if (CompletionReply.ReadAnswer(body) is not { } answer)
            {
                context.Log.LogWarning($"Chat reply without an answer (attempt {attempt} of {MaxRepetitions}).");
                continue;
            }

            Log(answer);
            if (UseMemory)
            {
                Memory.Add(new MessagePair(s, answer));
            }

            return answer;
        }

        return ErrorAnswer;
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
    /// changing the memory meanwhile, and the worker never reads it.
    /// </summary>
    public Func<string> PrepareMessageNew(string s)
    {
        var context = RequireContext();
        var prompt = new StringBuilder(Prompt);
        for (var i = MemoryStart(context); i < Memory.Count; i++)
        {
            var entry = Memory[i];
            prompt.Append("Q: ").Append(entry.User).Append("\nA: ").Append(entry.Assistant).Append('\n');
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
        var verbose = IsVerbose;
        return () => PostPrompt(context, request, verbose);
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

    private string PostPrompt(CompletionContext context, CompletionRequest request, bool verbose)
    {
        for (var attempt = 1; attempt <= MaxRepetitions; attempt++)
        {
            string body;
            try
            {
                body = context.Transport.Post(request);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                context.Log.LogWarning($"Completion request failed (attempt {attempt} of {MaxRepetitions}): {Describe(e)}");
                continue;
            }

            if (verbose)
            {
                context.Log.Log(body);
            }

            if (CompletionReply.ReadAnswer(body) is { } answer)
            {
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

    // Exception texts name hosts and causes, not headers; the key is masked all the same in case a handler quotes it.
    private string Describe(Exception e)
    {
        var text = e.GetType().Name + ": " + e.Message;
        if (e.InnerException is { } inner)
        {
            text += " (" + inner.GetType().Name + ": " + inner.Message + ")";
        }

        return APIKey.Length > 0 ? text.Replace(APIKey, "***", StringComparison.Ordinal) : text;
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
