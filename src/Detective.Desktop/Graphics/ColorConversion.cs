using Detective.Ui;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Graphics;

/// <summary>Game colours as MonoGame colours.</summary>
public static class ColorConversion
{
    /// <summary>Premultiplied, as SpriteBatch's default blending (which Myra draws with) expects.</summary>
    public static Color ToPremultiplied(Rgba color)
    {
        var a = Math.Clamp(color.A, 0f, 1f);
        return new Color(Math.Clamp(color.R, 0f, 1f) * a, Math.Clamp(color.G, 0f, 1f) * a, Math.Clamp(color.B, 0f, 1f) * a, a);
    }

    /// <summary>The colour moved towards white (positive) or black (negative) by <paramref name="amount"/>, for pressed and hovered faces.</summary>
    public static Rgba Shade(Rgba color, float amount)
    {
        var target = amount >= 0 ? 1f : 0f;
        var t = Math.Abs(amount);
        return color with
        {
            R = color.R + ((target - color.R) * t),
            G = color.G + ((target - color.G) * t),
            B = color.B + ((target - color.B) * t),
        };
    }
}
