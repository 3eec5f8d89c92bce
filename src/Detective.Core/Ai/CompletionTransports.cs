using Detective.Diagnostics;
using Detective.Hosting;

namespace Detective.Ai;

/// <summary>Chooses how completion requests travel for the given settings.</summary>
public static class CompletionTransports
{
    /// <summary>The offline responder when offline play is on, otherwise the network.</summary>
    public static ICompletionTransport Create(GameSettings settings, IDebugLog log) =>
        settings.Offline ? new OfflineCompletionTransport(log) : new HttpCompletionTransport(settings);
}
