using Microsoft.Xna.Framework;
using Myra.Graphics2D;

namespace Detective.Desktop.Views;

/// <summary>A text box's caret as a solid bar: the skin's one-pixel caret vanishes when the canvas is scaled down.</summary>
public sealed class CaretImage(int width) : IImage
{
    public Point Size => new(width, 1);

    public void Draw(RenderContext context, Rectangle dest, Color color) => context.FillRectangle(dest, color);
}
