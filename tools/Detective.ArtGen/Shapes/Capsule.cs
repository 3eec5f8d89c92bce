/*
 * Measures the distance to the nearest point of a segment, less the radius.
 */
namespace Detective.ArtGen.Shapes;

/// <summary>A thick line with round ends: roads, rivers, strokes of letters, rain.</summary>
public sealed record Capsule(float Ax, float Ay, float Bx, float By, float Radius) : IShape
{
    public Bounds Bounds => new(MathF.Min(Ax, Bx) - Radius, MathF.Min(Ay, By) - Radius, MathF.Max(Ax, Bx) + Radius, MathF.Max(Ay, By) + Radius);

    public float Distance(float x, float y)
    {
        var px = x - Ax;
        var py = y - Ay;
        var dx = Bx - Ax;
        var dy = By - Ay;
        var length = (dx * dx) + (dy * dy);
        // Clamping t gives the round ends; a segment of zero length uses t = 0 and becomes a
        // circle. From (0, 0) to (10, 0) with radius 2, the point (13, 4) gives 5 - 2 = 3.
        var t = length <= 0 ? 0 : Math.Clamp(((px * dx) + (py * dy)) / length, 0, 1);
        var ex = px - (dx * t);
        var ey = py - (dy * t);
        return MathF.Sqrt((ex * ex) + (ey * ey)) - Radius;
    }
}
