/*
 * Plays one clip at a time, as a sound effect instance for WAV or as an OggStream for OGG, so at
 * most one of _effect and _stream is set. Play stops the old sound, then Start fetches the clip
 * from the output's library and keeps the new player. Playback calls run inside the output's Try,
 * which absorbs a missing audio device and skips later calls.
 */
using Detective.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Detective.Desktop.Audio;

/// <summary>One sound source of a <see cref="MonoGameAudioOutput"/>; its volume is scaled by the output's master volume.</summary>
public sealed class MonoGameAudioChannel : IAudioChannel
{
    private readonly MonoGameAudioOutput _output;
    private SoundEffectInstance? _effect;
    private OggStream? _stream;
    private float _volume = 1f;

    internal MonoGameAudioChannel(string name, MonoGameAudioOutput output)
    {
        Name = name;
        _output = output;
    }

    public string Name { get; }

    public string? Clip { get; set; }

    /// <summary>Read when the clip starts; a change takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool IsPlaying
    {
        get
        {
            // Stays false when Try skips the call or finds no device.
            var playing = false;
            if (_effect is not null || _stream is not null)
            {
                _output.Try(() => playing = _effect?.State == SoundState.Playing || _stream?.IsPlaying == true);
            }

            return playing;
        }
    }

    public void Play()
    {
        Stop();
        if (string.IsNullOrWhiteSpace(Clip))
        {
            return;
        }

        var clip = Clip;
        _output.Try(() => Start(clip));
    }

    public void Stop()
    {
        // The fields are cleared before the calls, so the channel counts as stopped even if Try
        // runs nothing.
        var effect = _effect;
        var stream = _stream;
        _effect = null;
        _stream = null;
        if (effect is not null || stream is not null)
        {
            _output.Try(() =>
            {
                effect?.Stop();
                effect?.Dispose();
                stream?.Dispose();
            });
        }
    }

    internal void ApplyVolume()
    {
        if (_effect is null && _stream is null)
        {
            return;
        }

        // A channel at 0.5 under a master of 0.4 plays at 0.2; _volume stays unscaled, so a later
        // master change starts from it again.
        var volume = _volume * _output.MasterVolume;
        _output.Try(() =>
        {
            if (_effect is not null)
            {
                _effect.Volume = volume;
            }

            if (_stream is not null)
            {
                _stream.Volume = volume;
            }
        });
    }

    private void Start(string clipPath)
    {
        var clip = _output.Clips.Get(clipPath);
        var volume = _volume * _output.MasterVolume;
        if (clip?.Effect is { } effect)
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = Loop;
            instance.Volume = volume;
            instance.Play();
            // Kept only after Play has returned, so a failed start leaves no current effect.
            _effect = instance;
        }
        else if (clip?.OggPath is { } path)
        {
            // The library only opened the OGG to check its channels, so a decoding error can first
            // show here; a missing device passes on to Try.
            try
            {
                var stream = new OggStream(clipPath, path, Loop, _output.Log) { Volume = volume };
                stream.Play();
                _stream = stream;
            }
            catch (Exception e) when (!AudioFailure.IsNoHardware(e))
            {
                _output.Log.LogError($"Sound \"{clipPath}\" could not be played: {e.Message}");
            }
        }
    }
}
