namespace Detective.Platform;

/// <summary>One audio source: a clip, a loop flag and a volume.</summary>
public interface IAudioChannel
{
    string Name { get; }

    /// <summary>Content path of the clip to play; null for none.</summary>
    string? Clip { get; set; }

    bool Loop { get; set; }

    /// <summary>From 0 to 1, multiplied by the output's master volume.</summary>
    float Volume { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Stop();
}
