/*
 * Keeps the area two shapes share: a point is inside only when the larger distance is negative.
 */
namespace Detective.ArtGen.Shapes;

/// <summary>Where both shapes are: a half-disc, a clipped window.</summary>
public sealed record Intersection(IShape A, IShape B) : IShape
{
    public Bounds Bounds
    {
        get
        {
            var a = A.Bounds;
            var b = B.Bounds;
            // Boxes that do not meet give a minimum above the maximum.
            return new(MathF.Max(a.X0, b.X0), MathF.Max(a.Y0, b.Y0), MathF.Min(a.X1, b.X1), MathF.Min(a.Y1, b.Y1));
        }
    }

    public float Distance(float x, float y) => MathF.Max(A.Distance(x, y), B.Distance(x, y));
}
