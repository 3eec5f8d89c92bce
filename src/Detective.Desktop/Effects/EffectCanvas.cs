using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Effects;

/// <summary>
/// What the screen effects draw with: one sprite batch and a few textures generated once (a soft
/// round glow, a plain pixel, a vertical fade), placed in fractions of the window.
/// </summary>
public sealed class EffectCanvas : IDisposable
{
    private const int GlowSize = 64;
    private const int FadeHeight = 128;

    // Adds premultiplied colours as they are; the stock additive state would scale them by alpha once more.
    private static readonly BlendState Additive = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly SpriteBatch _batch;
    private readonly Texture2D _glow;
    private readonly Texture2D _pixel;
    private readonly Texture2D _fade;

    public EffectCanvas(GraphicsDevice device)
    {
        _batch = new SpriteBatch(device);
        _glow = MakeGlow(device);
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData([Color.White]);
        _fade = MakeFade(device);
    }

    /// <summary>The area drawn into this frame, in pixels.</summary>
    public Rectangle Bounds { get; set; }

    /// <summary>Height over width of <see cref="Bounds"/>.</summary>
    public float Aspect => Bounds.Width == 0 ? 1f : Bounds.Height / (float)Bounds.Width;

    /// <summary>Additive glows, or premultiplied alpha blending for dark and opaque parts.</summary>
    public void Begin(bool additive) =>
        _batch.Begin(SpriteSortMode.Deferred, additive ? Additive : BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);

    public void End() => _batch.End();

    public void Fill(Color color) => _batch.Draw(_pixel, Bounds, color);

    /// <summary>A band across the full width from <paramref name="top"/> to <paramref name="bottom"/>, clear at the top and <paramref name="color"/> at the bottom.</summary>
    public void FadeBand(float top, float bottom, Color color) =>
        _batch.Draw(_fade, new Rectangle(Bounds.X, Y(top), Bounds.Width, Math.Max(1, Y(bottom) - Y(top))), color);

    /// <summary>A soft round glow; position in fractions of the window, radius in fractions of its width.</summary>
    public void Glow(Vector2 at, float radius, Color color) => Glow(at, radius, radius, 0f, color);

    /// <summary>A soft glow stretched to an ellipse, turned by <paramref name="angle"/> radians.</summary>
    public void Glow(Vector2 at, float radiusX, float radiusY, float angle, Color color)
    {
        var scale = new Vector2(radiusX * Bounds.Width * 2f / GlowSize, radiusY * Bounds.Width * 2f / GlowSize);
        _batch.Draw(_glow, Point(at), null, color, angle, new Vector2(GlowSize / 2f), scale, SpriteEffects.None, 0f);
    }

    /// <summary>A straight stroke between two points in fractions of the window; thickness in fractions of its width.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var a = Point(from);
        var d = Point(to) - a;
        var length = d.Length();
        if (length < 0.5f)
        {
            return;
        }

        var width = Math.Max(1f, thickness * Bounds.Width);
        _batch.Draw(_pixel, a, null, color, MathF.Atan2(d.Y, d.X), new Vector2(0f, 0.5f), new Vector2(length, width), SpriteEffects.None, 0f);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _glow.Dispose();
        _pixel.Dispose();
        _fade.Dispose();
    }

    private Vector2 Point(Vector2 at) => new(Bounds.X + (at.X * Bounds.Width), Bounds.Y + (at.Y * Bounds.Height));

    private int Y(float fraction) => Bounds.Y + (int)(fraction * Bounds.Height);

    private static Texture2D MakeGlow(GraphicsDevice device)
    {
        var data = new Color[GlowSize * GlowSize];
        for (var y = 0; y < GlowSize; y++)
        {
            for (var x = 0; x < GlowSize; x++)
            {
                var dx = (x + 0.5f - (GlowSize / 2f)) / (GlowSize / 2f);
                var dy = (y + 0.5f - (GlowSize / 2f)) / (GlowSize / 2f);
                var falloff = Math.Clamp(1f - ((dx * dx) + (dy * dy)), 0f, 1f);
                data[(y * GlowSize) + x] = Color.White * (falloff * falloff);
            }
        }

        var texture = new Texture2D(device, GlowSize, GlowSize);
        texture.SetData(data);
        return texture;
    }

    private static Texture2D MakeFade(GraphicsDevice device)
    {
        var data = new Color[FadeHeight];
        for (var y = 0; y < FadeHeight; y++)
        {
            data[y] = Color.White * (y / (float)(FadeHeight - 1));
        }

        var texture = new Texture2D(device, 1, FadeHeight);
        texture.SetData(data);
        return texture;
    }
}
