using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D;

namespace Detective.Desktop.Text;

/// <summary>
/// Hands FontStashSharp's glyphs to a Myra render context, which moves, scales and fades them with the widget as it
/// does its own text. Myra draws text with point filtering while its smooth text stays off, as the game leaves it.
/// </summary>
public sealed class ContextGlyphRenderer : IFontStashRenderer
{
    /// <summary>The context of the widget being drawn.</summary>
    public RenderContext? Context { get; set; }

    public GraphicsDevice GraphicsDevice => MyraEnvironment.GraphicsDevice;

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        (Context ?? throw new InvalidOperationException("Glyphs are drawn only inside a widget's render.")).Draw(texture, pos, src, color, rotation, scale, depth);
}
