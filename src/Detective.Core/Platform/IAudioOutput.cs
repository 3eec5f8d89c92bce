namespace Detective.Platform;

/// <summary>Where sound goes: makes channels and holds the master volume.</summary>
public interface IAudioOutput
{
    float MasterVolume { get; set; }

    IAudioChannel CreateChannel(string name);
}
