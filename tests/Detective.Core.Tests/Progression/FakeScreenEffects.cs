using Detective.Flow;
using Detective.Story;

namespace Detective.Tests.Progression;

/// <summary>Screen effects that remember what plays and when it was asked to stop.</summary>
public sealed class FakeScreenEffects : IScreenEffectPlayer
{
    public ScreenEffects Playing { get; private set; } = ScreenEffects.None;

    public List<float> DelayedStops { get; } = [];

    public void AdaptToTier(int tier)
    {
    }

    public void Play(ScreenEffects effect) => Playing = effect;

    public void Stop() => Playing = ScreenEffects.None;

    public void StopScreenEffectDelayed(float seconds) => DelayedStops.Add(seconds);
}
