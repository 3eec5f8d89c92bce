using Detective.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Detective.Desktop.Audio;

/// <summary>Plays an OGG file by decoding it with NVorbis into a dynamic sound effect a little ahead of the speaker, looping or to its end.</summary>
public sealed class OggStream : IDisposable
{
    private const int BuffersAhead = 3;

    // A tenth of a second per buffer: short enough to start quickly, long enough not to starve between frames.
    private const int BuffersPerSecond = 10;

    private readonly string _clip;
    private readonly bool _loop;
    private readonly IDebugLog _log;
    private readonly VorbisReader _reader;
    private readonly DynamicSoundEffectInstance _instance;
    private readonly float[] _samples;
    private readonly byte[] _pcm;
    private bool _ended;

    public OggStream(string clip, string path, bool loop, IDebugLog log)
    {
        _clip = clip;
        _loop = loop;
        _log = log;
        _reader = new VorbisReader(path);
        try
        {
            _instance = new DynamicSoundEffectInstance(_reader.SampleRate, _reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        }
        catch
        {
            _reader.Dispose();
            throw;
        }

        _samples = new float[Math.Max(1, _reader.SampleRate / BuffersPerSecond) * _reader.Channels];
        _pcm = new byte[_samples.Length * sizeof(short)];
        _instance.BufferNeeded += OnBufferNeeded;
    }

    /// <summary>True until the last decoded buffer has been heard (never ends while looping).</summary>
    public bool IsPlaying => _instance.State == SoundState.Playing && !(_ended && _instance.PendingBufferCount == 0);

    public float Volume
    {
        get => _instance.Volume;
        set => _instance.Volume = value;
    }

    public void Play()
    {
        for (var i = 0; i < BuffersAhead && !_ended; i++)
        {
            SubmitNext();
        }

        _instance.Play();
    }

    public void Dispose()
    {
        _instance.BufferNeeded -= OnBufferNeeded;
        _instance.Stop();
        _instance.Dispose();
        _reader.Dispose();
    }

    // MonoGame asks for more from inside its frame loop, where a decoding error would end the game.
    private void OnBufferNeeded(object? sender, EventArgs e)
    {
        if (_ended)
        {
            return;
        }

        try
        {
            SubmitNext();
        }
        catch (Exception error) when (!AudioFailure.IsNoHardware(error))
        {
            _ended = true;
            _log.LogError($"Sound \"{_clip}\" stopped: it could not be decoded further: {error.Message}");
        }
    }

    private void SubmitNext()
    {
        var read = _reader.ReadSamples(_samples, 0, _samples.Length);
        if (read == 0 && _loop)
        {
            _reader.SamplePosition = 0;
            read = _reader.ReadSamples(_samples, 0, _samples.Length);
        }

        if (read == 0)
        {
            _ended = true;
            return;
        }

        for (var i = 0; i < read; i++)
        {
            var sample = (short)Math.Clamp(_samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
            _pcm[2 * i] = (byte)sample;
            _pcm[(2 * i) + 1] = (byte)(sample >> 8);
        }

        _instance.SubmitBuffer(_pcm, 0, read * sizeof(short));
    }
}
