/*
 * Routes each sound to one of three channels made once in the constructor, so a new clip replaces
 * only what its own channel was playing. The public play methods share one private helper, whose
 * result decides whether music and effects are written to the transcript; ambient sound is not
 * recorded there. An empty clip leaves the channel as it was, so silence has to come from the stop
 * methods.
 */
using Detective.Diagnostics;
using Detective.Platform;

namespace Detective.Presentation;

/// <summary>The game's three sound channels: music, the open chat's ambient sound, and effects.</summary>
public sealed class AudioManager
{
    private readonly IDebugLog _log;
    private readonly Transcript _transcript;

    public AudioManager(IAudioOutput output, IDebugLog log, Transcript transcript)
    {
        _log = log;
        _transcript = transcript;
        AmbientSource = output.CreateChannel("Ambient");
        MusicSource = output.CreateChannel("Music");
        SFXSource = output.CreateChannel("SFX");
    }

    public IAudioChannel AmbientSource { get; }

    public IAudioChannel MusicSource { get; }

    public IAudioChannel SFXSource { get; }

    public void PlayMusic(string? clip, bool loop)
    {
        // Logged before the clip is checked, so a request without a clip appears here but not in
        // the transcript.
        _log.Log("Trying to play music: " + (clip ?? ""));
        if (Play(MusicSource, clip, loop))
        {
            _transcript.Write("music", clip!);
        }
    }

    public void PlayAmbient(string? clip, bool loop) => Play(AmbientSource, clip, loop);

    public void PlaySFX(string? clip, bool loop)
    {
        if (Play(SFXSource, clip, loop))
        {
            _transcript.Write("sfx", clip!);
        }
    }

    public void StopAll()
    {
        AmbientSource.Stop();
        SFXSource.Stop();
        MusicSource.Stop();
    }

    public void StopAllButMusic()
    {
        AmbientSource.Stop();
        SFXSource.Stop();
    }

    public void StopAmbient() => AmbientSource.Stop();

    /// <summary>
    /// Returns true only for a non-empty clip, which is what lets the callers use clip! afterwards.
    /// </summary>
    private static bool Play(IAudioChannel channel, string? clip, bool loop)
    {
        // Authored records leave a clip out as empty text.
        if (string.IsNullOrEmpty(clip))
        {
            return false;
        }

        channel.Stop();
        channel.Clip = clip;
        channel.Loop = loop;
        channel.Play();
        return true;
    }
}
