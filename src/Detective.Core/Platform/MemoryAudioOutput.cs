namespace Detective.Platform;

/// <summary>Silent audio that remembers what was played; for tests, the headless runner and machines with no sound.</summary>
public sealed class MemoryAudioOutput : IAudioOutput
{
    private readonly List<MemoryAudioChannel> _channels = [];

    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<MemoryAudioChannel> Channels => _channels;

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new MemoryAudioChannel(name);
        _channels.Add(channel);
        return channel;
    }
}
