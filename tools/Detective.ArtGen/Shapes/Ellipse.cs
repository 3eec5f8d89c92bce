namespace Detective.ArtGen.Shapes;

/// <summary>An ellipse; its distance is approximate away from the edge, which only the edge's smoothing reads.</summary>
public sealed record Ellipse(float Cx, float Cy, float Rx, float Ry) : IShape
{
    public Bounds Bounds => new(Cx - Rx, Cy - Ry, Cx + Rx, Cy + Ry);

    public float Distance(float x, float y)
    {
        var nx = (x - Cx) / Rx;
        var ny = (y - Cy) / Ry;
        var k = MathF.Sqrt((nx * nx) + (ny * ny));
        if (k < 1e-6f)
        {
            return -MathF.Min(Rx, Ry);
        }

        // The radial distance scaled by the local radius keeps the edge about one pixel wide.
        var gx = nx / Rx;
        var gy = ny / Ry;
        var gradient = MathF.Sqrt((gx * gx) + (gy * gy)) / k;
        return (k - 1) / gradient;
    }
}
