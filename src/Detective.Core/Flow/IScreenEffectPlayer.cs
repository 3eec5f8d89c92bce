using Detective.Story;

namespace Detective.Flow;

/// <summary>Full-screen effects as the coordinator and progression steps drive them.</summary>
public interface IScreenEffectPlayer
{
    /// <summary>Strips the effects the device tier cannot afford.</summary>
    void AdaptToTier(int tier);

    void Play(ScreenEffects effect);

    void Stop();

    /// <summary>Stops the playing effect, fading it out, after <paramref name="seconds"/> of game time.</summary>
    void StopScreenEffectDelayed(float seconds);
}
