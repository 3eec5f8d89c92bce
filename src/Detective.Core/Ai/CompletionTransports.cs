using Detective.Diagnostics;
using Detective.Hosting;

namespace Detective.Ai;

/// <summary>Chooses how completion requests travel for the given settings.</summary>
public static class CompletionTransports
{
    /// <summary>The offline responder when offline play is on, otherwise the network.</summary>
    /// <param name="model">The offline answerer's sentence model, if offline play has one.</param>
    /// <param name="trace">Whether the offline responder writes each choice to the log.</param>
    public static ICompletionTransport Create(GameSettings settings, IDebugLog log, SentenceModel? model = null, bool trace = false) =>
        settings.Offline
            ? new OfflineCompletionTransport(log, new OfflineAnswerer(log, model)) { Trace = trace }
            : new HttpCompletionTransport(settings);
}
