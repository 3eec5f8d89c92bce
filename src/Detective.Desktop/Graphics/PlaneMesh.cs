/*
 * Builds a fixed model out of five axis-aligned boxes, with no index buffer. Build passes opposite
 * corners to Box, which emits six quads through Face, each split into two triangles, giving 5 * 36
 * = 180 vertices. The boxes overlap where the wings cross the fuselage, so drawing them correctly
 * needs a depth test.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>The plane body as coloured boxes in its own space: nose along +z, up along +y, metres.</summary>
public static class PlaneMesh
{
    private static readonly Color Body = new(225, 228, 235);
    private static readonly Color Wing = new(90, 110, 140);
    private static readonly Color Tail = new(183, 28, 0);

    /// <summary>Fuselage, wings, fin and tailplane as one triangle list.</summary>
    public static VertexPositionColor[] Build()
    {
        var vertices = new List<VertexPositionColor>(6 * 36);
        Box(vertices, new Vector3(-1.6f, -1.6f, -15f), new Vector3(1.6f, 1.6f, 15f), Body);
        // The narrower nose starts at z = 15, exactly where the fuselage ends.
        Box(vertices, new Vector3(-1f, -1f, 15f), new Vector3(1f, 1f, 18f), Body);
        Box(vertices, new Vector3(-15f, -0.3f, -3f), new Vector3(15f, 0.3f, 3f), Wing);
        // The fin stands on the fuselage's top at y = 1.6, flush with its rear end.
        Box(vertices, new Vector3(-0.3f, 1.6f, -15f), new Vector3(0.3f, 7f, -11f), Tail);
        Box(vertices, new Vector3(-6f, -0.2f, -15f), new Vector3(6f, 0.2f, -12f), Wing);
        return [.. vertices];
    }

    // Twelve triangles; faces are shaded a little apart so the box reads as solid without lighting.
    private static void Box(List<VertexPositionColor> into, Vector3 min, Vector3 max, Color color)
    {
        // Picks a corner: 0 takes the minimum on that axis, anything else the maximum, so P(1, 0,
        // 1) on the nose box is (1, -1, 18).
        Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Face(into, P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), color);
        Face(into, P(0, 0, 0), P(0, 0, 1), P(1, 0, 1), P(1, 0, 0), Shade(color, 0.55f));
        Face(into, P(0, 0, 1), P(0, 1, 1), P(1, 1, 1), P(1, 0, 1), Shade(color, 0.9f));
        Face(into, P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), Shade(color, 0.7f));
        Face(into, P(0, 0, 0), P(0, 1, 0), P(0, 1, 1), P(0, 0, 1), Shade(color, 0.8f));
        Face(into, P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0), Shade(color, 0.8f));
    }

    /// <summary>
    /// Corners must follow the quad's outline, because both triangles share the diagonal from a to
    /// c. Box lists them clockwise as seen from outside.
    /// </summary>
    private static void Face(List<VertexPositionColor> into, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        into.Add(new VertexPositionColor(a, color));
        into.Add(new VertexPositionColor(b, color));
        into.Add(new VertexPositionColor(c, color));
        into.Add(new VertexPositionColor(a, color));
        into.Add(new VertexPositionColor(c, color));
        into.Add(new VertexPositionColor(d, color));
    }

    /// <summary>
    /// Fractions are cut off, so 90 * 0.55 = 49.5 becomes 49. The byte casts also select the 0 to
    /// 255 constructor rather than the float one, which expects 0 to 1.
    /// </summary>
    private static Color Shade(Color color, float k) => new((byte)(color.R * k), (byte)(color.G * k), (byte)(color.B * k));
}
