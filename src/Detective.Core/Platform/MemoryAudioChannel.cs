namespace Detective.Platform;

/// <summary>A channel that plays nothing but keeps the clips it was asked to play.</summary>
public sealed class MemoryAudioChannel(string name) : IAudioChannel
{
    public string Name { get; } = name;

    public string? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Every clip started, in order.</summary>
    public List<string> Played { get; } = [];

    public void Play()
    {
        if (string.IsNullOrEmpty(Clip))
        {
            IsPlaying = false;
            return;
        }

        Played.Add(Clip);
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
