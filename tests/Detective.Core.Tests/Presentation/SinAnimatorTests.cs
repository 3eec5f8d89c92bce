/*
 * Checks the sine-driven SinColor and SinScaler at moments where the sine has a known value. Each
 * tick is a fraction of pi chosen so that frequency times elapsed time lands on a peak, a zero or
 * a point between. Time counts from the creation of the animator, and both disabling it and
 * deactivating its node put the resting value back at once.
 */
using System.Numerics;
using Detective.Presentation;
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Presentation;

public sealed class SinAnimatorTests : IDisposable
{
    private static readonly Rgba Down = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly Rgba Up = new(1f, 0f, 0f, 0.5f);

    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void SinColor_peaks_on_the_up_colour_and_rests_on_the_down_colour()
    {
        // The scene is already 10 seconds old when the animator is made, so the down colour at its
        // first tick shows that phase does not follow scene time.
        _t.Tick(10f);
        var image = _t.Scene.Screens.Add(new Image("Glow"));
        var pulse = image.Attach(new SinColor { Frequency = 2, UpColor = Up, DownColor = Down });

        _t.Tick(0f);
        AssertColor(Down, image.Color);

        // Frequency 2 times pi/4 is pi/2, where the sine is 1. Another pi/4 brings the phase to pi
        // and the sine back to 0.
        _t.Tick(MathF.PI / 4);
        AssertColor(Up, image.Color);

        _t.Tick(MathF.PI / 4);
        AssertColor(Down, image.Color);

        // The phase is now 5pi/4 with a sine of about -0.707. Red still moves towards the up
        // colour, 0.2 + 0.8 * 0.707 = 0.766, so the negative half counts by its size.
        _t.Tick(MathF.PI / 8);
        Assert.InRange(image.Color.R, 0.2f + 0.5f, 0.8f);

        pulse.Enabled = false;
        AssertColor(Down, image.Color);
        _t.Tick(MathF.PI / 8);
        AssertColor(Down, image.Color);
    }

    [Fact]
    public void SinScaler_swings_around_the_start_scale_and_snaps_back_when_disabled()
    {
        var node = _t.Scene.Screens.Add(new Node("Button"));
        var scaler = node.Attach(new SinScaler { Frequency = 3, Ampltitude = new Vector3(0.1f, 0.1f, 0f) });

        _t.Tick(MathF.PI / 6);
        AssertScale(new Vector3(1.1f, 1.1f, 1f), scaler.LocalScale);
        Assert.Equal(1.1f, node.Scale, 4);

        // Total time is pi/2, and times 3 that gives 3pi/2 with a sine of -1, so unlike the colour
        // the scale swings below its start.
        _t.Tick(MathF.PI / 3);
        AssertScale(new Vector3(0.9f, 0.9f, 1f), scaler.LocalScale);

        scaler.Enabled = false;
        Assert.Equal(1f, node.Scale);
        _t.Tick(0.3f);
        Assert.Equal(1f, node.Scale);
    }

    [Fact]
    public void A_reenabled_scaler_continues_in_phase_with_its_creation()
    {
        var node = _t.Scene.Screens.Add(new Node("Button"));
        var scaler = node.Attach(new SinScaler { Frequency = 3, Ampltitude = new Vector3(0.1f) });
        scaler.Enabled = false;
        // Time passes while the scaler is off. After the next tick the total is 2pi/3, a phase of
        // 2pi and a scale of 1. A phase that paused or restarted would give 1.1 there.
        _t.Tick(MathF.PI / 6, 3);

        scaler.Enabled = true;
        _t.Tick(MathF.PI / 6);

        Assert.Equal(1f, node.Scale, 4);
        _t.Tick(MathF.PI / 6);
        Assert.Equal(1.1f, node.Scale, 4);
    }

    [Fact]
    public void Deactivating_the_node_restores_the_resting_values()
    {
        var image = _t.Scene.Screens.Add(new Image("Glow"));
        image.Attach(new SinColor { Frequency = 2, UpColor = Up, DownColor = Down });
        image.Attach(new SinScaler { Frequency = 2, Ampltitude = new Vector3(0.5f) });
        // Both animators stand at their peak here, so the values checked after deactivation must
        // have been restored.
        _t.Tick(MathF.PI / 4);

        image.SetActive(false);

        AssertColor(Down, image.Color);
        Assert.Equal(1f, image.Scale);
    }

    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
