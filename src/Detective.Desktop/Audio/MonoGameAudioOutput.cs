using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Platform;

namespace Detective.Desktop.Audio;

/// <summary>Sound through MonoGame (WAV as sound effects, OGG streamed through NVorbis); with no audio device it warns once and goes silent, and nothing reports playing.</summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private readonly List<MonoGameAudioChannel> _channels = [];
    private AudioClipLibrary? _clips;
    private IDebugLog? _log;
    private float _masterVolume = 1f;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (var channel in _channels)
            {
                channel.ApplyVolume();
            }
        }
    }

    /// <summary>True once the machine turned out to have no audio device.</summary>
    public bool IsSilent { get; private set; }

    internal AudioClipLibrary Clips => _clips ?? throw NotAttached();

    internal IDebugLog Log => _log ?? throw NotAttached();

    /// <summary>Gives the output the content folder its clips come from and the log; the services that hold both are built after it.</summary>
    public void Attach(ContentFolder content, IDebugLog log)
    {
        _clips?.Dispose();
        _clips = new AudioClipLibrary(content, log);
        _log = log;
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new MonoGameAudioChannel(name, this);
        _channels.Add(channel);
        return channel;
    }

    public void Dispose()
    {
        foreach (var channel in _channels)
        {
            channel.Stop();
        }

        _clips?.Dispose();
    }

    /// <summary>Runs an audio call; false when there is no audio device (now or from before), which turns the output silent.</summary>
    internal bool Try(Action call)
    {
        if (IsSilent)
        {
            return false;
        }

        try
        {
            call();
            return true;
        }
        catch (Exception e) when (AudioFailure.IsNoHardware(e))
        {
            IsSilent = true;
            Log.LogWarning($"No audio device ({e.GetBaseException().Message}); the game runs without sound.");
            return false;
        }
    }

    private static InvalidOperationException NotAttached() =>
        new("The audio output was used before Attach gave it the content folder and the log.");
}
