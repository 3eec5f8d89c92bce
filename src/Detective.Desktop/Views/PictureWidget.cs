using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>Draws an image node: its picture tinted, or a plain colour when it has none, filled from the left by a fraction.</summary>
public sealed class PictureWidget : Widget
{
    public Texture2D? Texture { get; set; }

    /// <summary>Premultiplied tint of the picture, or the colour drawn when there is no picture.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Draw <see cref="Tint"/> as a plain rectangle when <see cref="Texture"/> is null (a node without a picture).</summary>
    public bool PlainColorWithoutTexture { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; } = true;

    /// <summary>Whether clicks stop here; pictures are decoration unless their node blocks input.</summary>
    public bool BlocksInput { get; set; }

    public override bool InputFallsThrough(Point localPos) => !BlocksInput;

    public override void InternalRender(RenderContext context)
    {
        var area = ActualBounds;
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (area.Width <= 0 || area.Height <= 0 || fill <= 0f)
        {
            return;
        }

        if (Texture is null)
        {
            if (PlainColorWithoutTexture && Tint.A > 0)
            {
                context.FillRectangle(new Rectangle(area.X, area.Y, (int)MathF.Round(area.Width * fill), area.Height), Tint);
            }

            return;
        }

        var target = PreserveAspect ? FitCentred(area, Texture.Width, Texture.Height) : area;
        var source = new Rectangle(0, 0, Math.Max(1, (int)MathF.Round(Texture.Width * fill)), Texture.Height);
        var destination = new Rectangle(target.X, target.Y, (int)MathF.Round(target.Width * fill), target.Height);
        context.Draw(Texture, destination, source, Tint);
    }

    protected override Point InternalMeasure(Point availableSize) =>
        Texture is null ? Point.Zero : new Point(Texture.Width, Texture.Height);

    /// <summary>The largest rectangle of the picture's proportions inside <paramref name="area"/>, centred.</summary>
    public static Rectangle FitCentred(Rectangle area, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return area;
        }

        var scale = Math.Min(area.Width / (float)width, area.Height / (float)height);
        var w = (int)MathF.Round(width * scale);
        var h = (int)MathF.Round(height * scale);
        return new Rectangle(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h);
    }
}
