using System.Collections;
using Detective.Flow;
using Detective.Runtime;
using Detective.Story;

namespace Detective.Presentation;

/// <summary>
/// Plays one full-screen effect at a time by its number; the front end draws the effect named by
/// <see cref="CurrentEffect"/> while <see cref="IsPlaying"/>, faded by <see cref="Opacity"/>.
/// </summary>
public sealed class ScreenEffectManager : Component, IScreenEffectPlayer
{
    public const float FadeSeconds = 1f;

    private Routine? _delayedStop;

    /// <summary>The effect played last; kept after a stop.</summary>
    public ScreenEffects CurrentEffect { get; private set; } = ScreenEffects.None;

    public bool IsPlaying { get; private set; }

    /// <summary>True once the low tier removed the effects.</summary>
    public bool Disabled { get; private set; }

    /// <summary>True when the costly parts of each effect are kept (high tier).</summary>
    public bool UseTier2 { get; private set; } = true;

    public float Opacity { get; private set; } = 1f;

    public void AdaptToTier(int tier)
    {
        UseTier2 = tier >= 2;
        Disabled = tier <= 0;
    }

    public void Play(ScreenEffects effect)
    {
        if (effect == ScreenEffects.None || Disabled)
        {
            return;
        }

        StopRoutine(_delayedStop);
        CurrentEffect = effect;
        IsPlaying = true;
        Opacity = 1f;
        Scene.Services.Camera.ClearFlags = CameraClear.Scene;
        Scene.Transcript.Write("effect", effect.ToString());
    }

    public void Stop()
    {
        StopRoutine(_delayedStop);
        IsPlaying = false;
        Scene.Services.Camera.ClearFlags = CameraClear.SolidColor;
    }

    public void StopScreenEffectDelayed(float seconds)
    {
        StopRoutine(_delayedStop);
        _delayedStop = StartRoutine(FadeOutAfter(seconds));
    }

    private IEnumerator FadeOutAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var start = Scene.Loop.Clock.Time;
        while (Scene.Loop.Clock.Time - start < FadeSeconds)
        {
            Opacity = 1f - (float)((Scene.Loop.Clock.Time - start) / FadeSeconds);
            yield return null;
        }

        _delayedStop = null;
        Stop();
    }
}
