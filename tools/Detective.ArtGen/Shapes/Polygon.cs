/*
 * Finds the nearest edge for the size of the distance and counts edge crossings for its sign. The
 * corners are fixed at construction, where the bounds are worked out once.
 */
namespace Detective.ArtGen.Shapes;

/// <summary>A closed polygon given by its corners; inside by the even-odd rule.</summary>
public sealed class Polygon : IShape
{
    private readonly (float X, float Y)[] _points;

    public Polygon(params (float X, float Y)[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs three corners", nameof(points));
        }

        // The array is kept, not copied, so a caller that passes its own must not change it
        // afterwards.
        _points = points;
        var bounds = new Bounds(points[0].X, points[0].Y, points[0].X, points[0].Y);
        foreach (var (x, y) in points)
        {
            bounds = bounds.Union(new Bounds(x, y, x, y));
        }

        Bounds = bounds;
    }

    public Bounds Bounds { get; }

    public float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        // Starting j at the last corner closes the outline.
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var (ax, ay) = _points[j];
            var (bx, by) = _points[i];
            var dx = bx - ax;
            var dy = by - ay;
            var length = (dx * dx) + (dy * dy);
            var t = length <= 0 ? 0 : Math.Clamp((((x - ax) * dx) + ((y - ay) * dy)) / length, 0, 1);
            var ex = x - ax - (dx * t);
            var ey = y - ay - (dy * t);
            // Squares are compared, so one root after the loop is enough.
            best = MathF.Min(best, (ex * ex) + (ey * ey));
            // The first test rules out level edges, so dy is not zero in the division.
            if ((ay > y) != (by > y) && x < ax + ((y - ay) * dx / dy))
            {
                inside = !inside;
            }
        }

        var distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }
}
