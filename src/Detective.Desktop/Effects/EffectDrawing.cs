using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>
/// One screen effect as drawn behind the UI. Every particle's place is a function of game time and
/// its index, so the effects keep no state and cost only their sprites.
/// </summary>
public abstract class EffectDrawing
{
    /// <summary>Draws the whole background; <paramref name="extras"/> adds the costly parts the high tier keeps.</summary>
    public abstract void Draw(EffectCanvas canvas, float time, bool extras);

    /// <summary>A fixed pseudo-random number from 0 to 1 for particle <paramref name="index"/>.</summary>
    protected static float Hash(int index, int salt)
    {
        var h = unchecked((uint)((index * 374761393) + (salt * 668265263)));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>The fractional part, for particles that loop over their life.</summary>
    protected static float Wrap(float value) => value - MathF.Floor(value);

    protected static Color Tint(float r, float g, float b, float alpha) => new Color(r, g, b) * alpha;
}
