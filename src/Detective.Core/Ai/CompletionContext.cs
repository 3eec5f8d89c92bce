using Detective.Diagnostics;
using Detective.Hosting;

namespace Detective.Ai;

/// <summary>What every runtime completion client shares: the settings, the log and the way requests travel.</summary>
public sealed class CompletionContext(GameSettings settings, IDebugLog log, ICompletionTransport transport)
{
    public GameSettings Settings { get; } = settings;

    public IDebugLog Log { get; } = log;

    /// <summary>The network, or the offline responder when offline play is on.</summary>
    public ICompletionTransport Transport { get; } = transport;

    /// <summary>Whether the service is answering, for the status line.</summary>
    public ServiceStatus Status { get; } = new();

    /// <summary>Characters of remembered message text one request may carry (a setting).</summary>
    public int HistoryBudgetCharacters => Settings.HistoryBudgetCharacters;
}
