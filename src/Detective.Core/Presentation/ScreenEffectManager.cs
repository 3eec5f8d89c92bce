using System.Collections;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Presentation;

/// <summary>
/// Plays one full-screen effect at a time by its number. The front end draws every effect whose
/// <see cref="ScreenEffectInfo.Object"/> is active, with those of its costly parts that are active.
/// </summary>
public sealed class ScreenEffectManager : Component, IScreenEffectPlayer
{
    /// <summary>How long the background colour takes to fade in over a delayed stop.</summary>
    public const float FadeSeconds = 4f;

    /// <summary>The costly parts of each effect, by effect number; the front end draws them by index.</summary>
    private static readonly string[][] Tier2PartNames =
    [
        ["Sparks"],
        ["Sparks"],
        ["GridLines"],
        ["Debris"],
        ["Wisps"],
        ["Embers"],
        ["Trail"],
        ["Rings"],
        ["Streaks"],
    ];

    public ScreenEffectManager()
    {
        Effect = new ScreenEffectInfo[Tier2PartNames.Length];
        for (var i = 0; i < Effect.Length; i++)
        {
            var root = new Node(((ScreenEffects)i).ToString());
            var parts = Tier2PartNames[i].Select(name => root.Add(new Node(name))).ToArray();
            root.SetActive(false);
            Effect[i] = new ScreenEffectInfo(root, parts);
        }
    }

    /// <summary>The effects, indexed by <see cref="ScreenEffects"/> value.</summary>
    public ScreenEffectInfo[] Effect { get; }

    /// <summary>The camera that draws the game screen; the scene's camera unless set.</summary>
    public ICamera? MainCamera { get; set; }

    /// <summary>The effect played last; kept after a stop.</summary>
    public ScreenEffects CurrentEffect { get; private set; } = ScreenEffects.None;

    /// <summary>True once the low tier removed the effects.</summary>
    public bool Disabled { get; private set; }

    private ICamera Camera => MainCamera ??= Scene.Services.Camera;

    public void AdaptToTier(int tier)
    {
        switch (tier)
        {
            case 1:
                foreach (var effect in Effect)
                {
                    effect.DisableTier2();
                }

                break;
            case 0:
                Disabled = true;
                foreach (var effect in Effect)
                {
                    effect.DestroyAll();
                }

                break;
        }
    }

    public void Play(ScreenEffects effect)
    {
        if (effect == ScreenEffects.None || Disabled)
        {
            return;
        }

        Stop();
        CurrentEffect = effect;
        Effect[(int)effect].Object.SetActive(true);
        Camera.ClearFlags = CameraClear.Scene;
        Scene.Transcript.Write("effect", effect.ToString());
    }

    public void Stop()
    {
        if (Disabled || CurrentEffect == ScreenEffects.None)
        {
            return;
        }

        Camera.ClearFlags = CameraClear.SolidColor;
        Effect[(int)CurrentEffect].Object.SetActive(false);
    }

    public void StopScreenEffectDelayed(float seconds) => StartRoutine(FadeOutAfter(seconds));

    private IEnumerator FadeOutAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Camera.BackgroundColor = Camera.BackgroundColor.WithAlpha(0f);
        Camera.ClearFlags = CameraClear.SolidColor;
        var elapsed = 0f;
        while (elapsed < FadeSeconds)
        {
            elapsed += Scene.Loop.Clock.DeltaTime;
            Camera.BackgroundColor = Camera.BackgroundColor.WithAlpha(Math.Clamp(elapsed / FadeSeconds, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }

        Camera.BackgroundColor = Camera.BackgroundColor.WithAlpha(1f);
        Stop();
    }
}
