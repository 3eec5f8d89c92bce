/*
 * Drives the HUD of a HudRig through ticks of the scene loop and reads button scales and text
 * colour to see when it pulses. The constructor loads a one-character story and shows the HUD
 * before each test. Scales are sampled after each tick, because a single reading could fall where
 * the swing passes through 1.
 */
using Detective.Story;
using Detective.Tests.Screens;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Presentation;

[Collection("GameManager")]
public sealed class HudPulseTests : IDisposable
{
    private readonly HudRig _rig;

    public HudPulseTests()
    {
        var town = StoryWith("Town", Entity("Ada"));
        _rig = new HudRig(town);
        _rig.Game.SetStory(town, false);
        _rig.Hud.Toggle(true);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_target_pulse_throbs_its_own_button_on_game_time_and_snaps_back_when_switched_off()
    {
        var hud = _rig.Hud;
        hud.SetTargetPulse(AICharacterType.character, true);
        hud.SetTargetPulse(AICharacterType.location, true);

        var scales = new List<float>();
        // Thirty ticks of 1/30 add up to one second of game time, enough for the swing to pass
        // both 1.03 and 0.97.
        for (var i = 0; i < 30; i++)
        {
            _rig.Scene.Loop.Tick(1f / 30f);
            scales.Add(hud.MessagesButton.Scale);
        }

        Assert.True(hud.IsPulsing(AICharacterType.character));
        Assert.True(scales.Max() > 1.03f);
        Assert.True(scales.Min() < 0.97f);
        Assert.All(scales, s => Assert.InRange(s, 0.9f, 1.1f));
        // The location pulse is on as well, yet the inventory button must stay at rest.
        Assert.Equal(1f, hud.InventoryButton.Scale);

        hud.SetTargetPulse(AICharacterType.character, false);
        _rig.Scene.Loop.Tick(0.1f);

        Assert.False(hud.IsPulsing(AICharacterType.character));
        Assert.Equal(1f, hud.MessagesButton.Scale);
    }

    /// <summary>
    /// The limit is inclusive: 5 counts as low and 6 does not.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(5, true)]
    [InlineData(0, true)]
    public void Five_messages_or_fewer_left_turn_the_energy_counter_red_and_throbbing(int energy, bool low)
    {
        var hud = _rig.Hud;
        _rig.Game.EnergyManager.SetEnergy(energy);

        var scales = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _rig.Scene.Loop.Tick(0.1f);
            scales.Add(hud.EnergyButton.Scale);
        }

        Assert.Equal(low, hud.IsEnergyLow);
        Assert.Equal(low, hud.EnergyText.Color != Detective.Ui.Rgba.White);
        Assert.Equal(low, scales.Any(s => s != 1f));

        // Refilling must clear the low state and return the scale to exactly 1 within one tick,
        // whichever row ran before.
        _rig.Game.EnergyManager.SetEnergy(25);
        _rig.Scene.Loop.Tick(0.1f);
        Assert.False(hud.IsEnergyLow);
        Assert.Equal(1f, hud.EnergyButton.Scale);
    }
}
