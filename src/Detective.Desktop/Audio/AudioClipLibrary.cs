using Detective.Diagnostics;
using Detective.Hosting;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Detective.Desktop.Audio;

/// <summary>Clips by content path, each loaded once; a clip that is missing or cannot be decoded is logged once and then plays as nothing.</summary>
public sealed class AudioClipLibrary : IDisposable
{
    private readonly ContentFolder _content;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public AudioClipLibrary(ContentFolder content, IDebugLog log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The clip, or null when it cannot be played.</summary>
    /// <exception cref="NoAudioHardwareException">There is no audio device; nothing is cached, as no clip is at fault.</exception>
    public AudioClip? Get(string clip)
    {
        if (!_clips.TryGetValue(clip, out var loaded))
        {
            loaded = Load(clip);
            _clips.Add(clip, loaded);
        }

        return loaded;
    }

    public void Dispose()
    {
        foreach (var clip in _clips.Values)
        {
            clip?.Effect?.Dispose();
        }

        _clips.Clear();
    }

    private AudioClip? Load(string clip)
    {
        string? path;
        try
        {
            path = _content.Resolve(clip);
        }
        catch (ContentPathException e)
        {
            _log.LogError(e.Message);
            return null;
        }

        if (path is null || !File.Exists(path))
        {
            _log.LogError($"Sound \"{clip}\" is not in the content folder.");
            return null;
        }

        try
        {
            switch (Path.GetExtension(path).ToLowerInvariant())
            {
                case ".wav":
                    return AudioClip.Wav(SoundEffect.FromFile(path));
                case ".ogg":
                    using (var reader = new VorbisReader(path))
                    {
                        if (reader.Channels is not (1 or 2))
                        {
                            _log.LogError($"Sound \"{clip}\" has {reader.Channels} channels; only mono and stereo play.");
                            return null;
                        }
                    }

                    return AudioClip.Ogg(path);
                default:
                    _log.LogError($"Sound \"{clip}\" is neither WAV nor OGG.");
                    return null;
            }
        }
        catch (Exception e) when (!AudioFailure.IsNoHardware(e))
        {
            // The decoders report a broken file with several exception types; any of them means "no sound".
            _log.LogError($"Sound \"{clip}\" could not be decoded: {e.Message}");
            return null;
        }
    }
}
