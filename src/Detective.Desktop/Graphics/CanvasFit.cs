using Detective.Ui;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Graphics;

/// <summary>Where the design canvas sits in a window: the largest uniform scale that fits, centred, with bars on the long sides.</summary>
public readonly record struct CanvasFit(float Scale, int OffsetX, int OffsetY)
{
    // A minimised window reports a zero size; a zero scale would make Myra's hit testing divide by zero.
    private const float MinimumScale = 0.01f;

    public static CanvasFit For(int windowWidth, int windowHeight)
    {
        var scale = Math.Max(MinimumScale, Math.Min(windowWidth / Scene.CanvasWidth, windowHeight / Scene.CanvasHeight));
        var offsetX = (int)MathF.Round((windowWidth - (Scene.CanvasWidth * scale)) / 2f);
        var offsetY = (int)MathF.Round((windowHeight - (Scene.CanvasHeight * scale)) / 2f);
        return new CanvasFit(scale, Math.Max(0, offsetX), Math.Max(0, offsetY));
    }

    /// <summary>The desktop's bounds: the window offset of the canvas and its size in design units.</summary>
    public Rectangle DesktopBounds => new(OffsetX, OffsetY, (int)Scene.CanvasWidth, (int)Scene.CanvasHeight);
}
