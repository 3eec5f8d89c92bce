using Detective.Diagnostics;
using Detective.Platform;
using Detective.Storage;
using Detective.Ui;

namespace Detective.Hosting;

/// <summary>
/// The services a host supplies to the game: the window brings real ones, the headless runner and
/// tests bring in-memory ones.
/// </summary>
public sealed class PlatformServices
{
    public required IDebugLog Log { get; init; }

    public required IKeyValueStore Store { get; init; }

    public required GameSettings Settings { get; init; }

    public required ContentFolder Content { get; init; }

    /// <summary>The folder of the saved game, the debug log and the user's settings file; none for in-memory hosts.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The hold on <see cref="DataFolder"/> for the whole run; the host releases it last, after the store and the log.</summary>
    public IDisposable? DataLock { get; init; }

    /// <summary>Where an unreadable saved game was moved at start, so the game can tell the player; null when none was.</summary>
    public string? SetAsideSave { get; init; }

    public IAudioOutput Audio { get; init; } = new MemoryAudioOutput();

    public ICamera Camera { get; init; } = new Camera();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IDeviceInfo Device { get; init; } = new MemoryDeviceInfo();

    public IRandomSource Random { get; init; } = new SystemRandomSource();

    /// <summary>How completion requests travel; none lets the settings choose the network or the offline responder. The host owns it.</summary>
    public Ai.ICompletionTransport? Transport { get; init; }

    /// <summary>Makes the offline answerer's sentence model (called on a worker); none: offline replies are chosen by their words alone.</summary>
    public Func<Ai.ISentenceEncoder>? SentenceEncoder { get; init; }
}
