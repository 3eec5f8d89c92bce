using Microsoft.Xna.Framework.Audio;

namespace Detective.Desktop.Audio;

/// <summary>A loaded sound: a WAV clip decoded into a sound effect, or an OGG clip checked and left on disk for streaming.</summary>
public sealed class AudioClip
{
    private AudioClip(SoundEffect? effect, string? oggPath)
    {
        Effect = effect;
        OggPath = oggPath;
    }

    public SoundEffect? Effect { get; }

    public string? OggPath { get; }

    public static AudioClip Wav(SoundEffect effect) => new(effect, null);

    public static AudioClip Ogg(string path) => new(null, path);
}
