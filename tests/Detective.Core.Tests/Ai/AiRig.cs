using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Runtime;
using Detective.Story;

namespace Detective.Tests.Ai;

/// <summary>
/// Settings, log, transport and frame loop for runtime completion clients, with the loop's context
/// installed as the game thread's so awaited replies are handled inside <see cref="FrameLoop.Tick"/>.
/// </summary>
internal sealed class AiRig : IDisposable
{
    /// <summary>Shaped like a real key (51 characters) so a leak would be easy to spot.</summary>
    public const string Key = "sk-TESTKEY0123456789abcdefghijklmnopqrstuvwxyzABCDE";

    public const string Prompt = "You are Hobbs, the butler.";

    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public AiRig(
        string endpoint,
        string? completionsEndpoint = null,
        string? apiKey = Key,
        double timeoutSeconds = 10,
        bool offline = false,
        string chatModel = GameSettings.DefaultChatModel,
        int historyBudget = GameSettings.DefaultHistoryBudgetCharacters,
        bool stream = false,
        int maxAnswer = GameSettings.DefaultMaxAnswerCharacters,
        string completionsModel = GameSettings.DefaultCompletionsModel)
    {
        Settings = new GameSettings(apiKey, endpoint, completionsEndpoint ?? endpoint, chatModel, timeoutSeconds, offline)
        {
            HistoryBudgetCharacters = historyBudget,
            Stream = stream,
            MaxAnswerCharacters = maxAnswer,
            CompletionsModel = completionsModel,
        };
        Transport = CompletionTransports.Create(Settings, Log);
        Context = new CompletionContext(Settings, Log, Transport);
        Loop = new FrameLoop(Log);
        Loop.Context.Install();
    }

    public MemoryDebugLog Log { get; } = new();

    public GameSettings Settings { get; }

    public ICompletionTransport Transport { get; }

    public CompletionContext Context { get; }

    public FrameLoop Loop { get; }

    /// <summary>A runtime copy of a template with <paramref name="prompt"/>, verbose so every log line can be checked.</summary>
    public OpenAI Client(string prompt = Prompt, params MessagePair[] memory) =>
        new(new OpenAI { Prompt = prompt, Memory = [.. memory] }, Context) { IsVerbose = true };

    /// <summary>A client answering offline from <paramref name="current"/>.</summary>
    public OpenAI Client(OpenAIPrompt current) =>
        new(new OpenAI { Prompt = current.Prompt }, Context) { IsVerbose = true, CurrentPromptSource = () => current };

    public string Ask(OpenAI client, string message, string? addition = null, int attempt = 1) =>
        Run(client.SendMessageAsQuestionAnswerAsync(message, addition, attempt));

    /// <summary>Ticks with real time until the network work behind <paramref name="task"/> is done.</summary>
    public T Run<T>(Task<T> task)
    {
        Assert.True(Loop.TickUntilRealTime(() => task.IsCompleted, TimeSpan.FromSeconds(30)), "the exchange did not finish");
        return task.GetAwaiter().GetResult();
    }

    public IEnumerable<string> LogLines(LogLevel? level = null) =>
        Log.Entries.Where(e => level is null || e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previous);
        (Transport as IDisposable)?.Dispose();
    }
}
