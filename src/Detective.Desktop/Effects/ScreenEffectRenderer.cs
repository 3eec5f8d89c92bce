using Detective.Desktop.Graphics;
using Detective.Presentation;
using Detective.Story;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Effects;

/// <summary>
/// Draws the playing screen effect behind the UI, with its costly parts when they are active; while a
/// delayed stop fades the camera's background colour in, that colour is laid over the effect.
/// </summary>
public sealed class ScreenEffectRenderer(GraphicsDevice device) : IDisposable
{
    private readonly EffectCanvas _canvas = new(device);

    /// <summary>By effect number.</summary>
    private readonly EffectDrawing[] _drawings =
    [
        new EffectBlurredFlow(new Color(22, 2, 6), new Color(255, 60, 70)),
        new EffectBlurredFlow(new Color(2, 8, 26), new Color(60, 120, 255)),
        new EffectSkifiField(),
        new EffectDarkhole(),
        new EffectSideFumes(),
        new EffectSideFire(),
        new EffectPointsPath(),
        new EffectFunnel(),
        new EffectStarTrip(),
    ];

    /// <summary>Whether an effect plays, so that something is drawn behind the UI.</summary>
    public static bool IsPlaying(ScreenEffectManager? effects)
    {
        if (effects is null || effects.CurrentEffect == ScreenEffects.None)
        {
            return false;
        }

        var info = effects.Effect[(int)effects.CurrentEffect];
        return info.Object.ActiveSelf && !info.Object.IsDestroyed;
    }

    /// <summary>Draws into the whole viewport; nothing when no effect is playing.</summary>
    public void Draw(ScreenEffectManager? effects, ICamera camera, double time)
    {
        if (!IsPlaying(effects))
        {
            return;
        }

        var info = effects!.Effect[(int)effects.CurrentEffect];

        _canvas.Bounds = device.Viewport.Bounds;
        _drawings[(int)effects.CurrentEffect].Draw(_canvas, (float)time, Array.Exists(info.Tier2Objects, part => part.ActiveSelf));
        if (camera.ClearFlags == CameraClear.SolidColor)
        {
            _canvas.Begin(additive: false);
            _canvas.Fill(ColorConversion.ToPremultiplied(camera.BackgroundColor));
            _canvas.End();
        }
    }

    public void Dispose() => _canvas.Dispose();
}
