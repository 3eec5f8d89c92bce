/*
 * Runs ScreenEffectManager in a test scene and checks which effect object is active, how the
 * camera clears and what each device tier leaves standing. Play activates one effect and switches
 * the camera to CameraClear.Scene, and Stop deactivates it and returns to SolidColor. AdaptToTier
 * comes before Play where a tier matters, since tier 0 destroys the effects and tier 1 turns off
 * their costly parts. The delayed stop runs on scene ticks, so those tests step time by hand.
 */
using Detective.Presentation;
using Detective.Story;
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Presentation;

public sealed class ScreenEffectManagerTests : IDisposable
{
    private readonly TestScene _t = new();
    private readonly ScreenEffectManager _effects = new();

    public ScreenEffectManagerTests() => _t.Scene.Screens.Add(new Node("Services")).AddComponent(_effects);

    private ICamera Camera => _t.Scene.Services.Camera;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The enum value doubles as the index into the Effect array, so the order of the two must
    /// agree.
    /// </summary>
    private bool Active(ScreenEffects effect) => _effects.Effect[(int)effect].Object.ActiveSelf;

    [Fact]
    public void There_is_one_inactive_effect_per_number_each_with_costly_parts()
    {
        Assert.Equal(9, _effects.Effect.Length);
        Assert.All(_effects.Effect, e => Assert.False(e.Object.ActiveSelf));
        Assert.All(_effects.Effect, e => Assert.NotEmpty(e.Tier2Objects));
        Assert.Equal("StarTrip", _effects.Effect[(int)ScreenEffects.StarTrip].Object.Name);
    }

    [Fact]
    public void Playing_another_effect_swaps_them_and_a_stop_restores_clearing()
    {
        _effects.Play(ScreenEffects.SideFire);
        _effects.Play(ScreenEffects.SkifiBlue);

        Assert.False(Active(ScreenEffects.SideFire));
        Assert.True(Active(ScreenEffects.SkifiBlue));
        Assert.Equal(CameraClear.Scene, Camera.ClearFlags);

        _effects.Stop();

        Assert.False(Active(ScreenEffects.SkifiBlue));
        Assert.Equal(CameraClear.SolidColor, Camera.ClearFlags);
        // Stop leaves CurrentEffect on the last effect played, so that property alone does not
        // tell whether something is running.
        Assert.Equal(ScreenEffects.SkifiBlue, _effects.CurrentEffect);
    }

    [Fact]
    public void Playing_none_leaves_the_running_effect()
    {
        _effects.Play(ScreenEffects.Darkhole);
        _effects.Play(ScreenEffects.None);

        Assert.True(Active(ScreenEffects.Darkhole));
        Assert.Equal(CameraClear.Scene, Camera.ClearFlags);
    }

    [Fact]
    public void The_medium_tier_keeps_the_effects_without_their_costly_parts()
    {
        _effects.AdaptToTier(1);
        _effects.Play(ScreenEffects.StarTrip);

        Assert.True(Active(ScreenEffects.StarTrip));
        // The parts are switched off themselves, so they stay inactive even under the effect that
        // is now playing.
        Assert.All(_effects.Effect.SelectMany(e => e.Tier2Objects), part => Assert.False(part.ActiveSelf));
    }

    [Fact]
    public void The_high_tier_keeps_everything()
    {
        _effects.AdaptToTier(2);

        Assert.All(_effects.Effect.SelectMany(e => e.Tier2Objects), part => Assert.True(part.ActiveSelf));
        Assert.False(_effects.Disabled);
    }

    [Fact]
    public void The_low_tier_removes_the_effects_and_ignores_play_and_stop()
    {
        Camera.ClearFlags = CameraClear.SolidColor;
        _effects.AdaptToTier(0);

        _effects.Play(ScreenEffects.StarTrip);
        // The flag is set by hand to the value that a working Stop would replace with SolidColor,
        // so finding it unchanged proves that Stop did nothing.
        Camera.ClearFlags = CameraClear.Scene;
        _effects.Stop();

        Assert.True(_effects.Disabled);
        Assert.All(_effects.Effect, e => Assert.True(e.Object.IsDestroyed));
        Assert.Equal(ScreenEffects.None, _effects.CurrentEffect);
        Assert.Equal(CameraClear.Scene, Camera.ClearFlags);
    }

    [Fact]
    public void A_delayed_stop_waits_then_fades_the_background_in_over_four_seconds()
    {
        // A step of 1/64 is exact in binary floating point, so the sums carry no rounding error:
        // 192 steps make exactly 3 seconds, and 191 fall just short.
        const float step = 1f / 64f;
        _effects.Play(ScreenEffects.SideFumes);
        _effects.StopScreenEffectDelayed(3);

        _t.Tick(step, 191);
        Assert.Equal(CameraClear.Scene, Camera.ClearFlags);

        _t.Tick(step, 1);
        Assert.Equal(CameraClear.SolidColor, Camera.ClearFlags);
        Assert.InRange(Camera.BackgroundColor.A, 0f, 0.02f);

        // 128 steps are 2 of the 4 fade seconds, so alpha stands near one half. The next 120 and 8
        // steps complete the other 2 seconds, and the effect is deactivated only at the end.
        _t.Tick(step, 128);
        Assert.InRange(Camera.BackgroundColor.A, 0.45f, 0.55f);

        _t.Tick(step, 120);
        Assert.True(Active(ScreenEffects.SideFumes));
        Assert.True(Camera.BackgroundColor.A < 1f);

        _t.Tick(step, 8);
        Assert.False(Active(ScreenEffects.SideFumes));
        Assert.Equal(1f, Camera.BackgroundColor.A);
    }

    [Fact]
    public void A_delayed_stop_ends_whichever_effect_is_current_then()
    {
        _effects.Play(ScreenEffects.SideFumes);
        _effects.StopScreenEffectDelayed(1);
        // Two half-second ticks use up the delay of 1, so the new effect starts when the fade is
        // already due. The eight ticks that follow cover its four seconds.
        _t.Tick(0.5f, 2);
        _effects.Play(ScreenEffects.FunnelBlue);

        _t.Tick(0.5f, 8);

        Assert.False(Active(ScreenEffects.FunnelBlue));
        Assert.Equal(CameraClear.SolidColor, Camera.ClearFlags);
    }
}
