/*
 * Gives the signed distance to a rectangle by measuring from its middle, so one formula serves all
 * four sides and corners.
 */
namespace Detective.ArtGen.Shapes;

/// <summary>A rectangle with optionally rounded corners.</summary>
public sealed record Box(float X0, float Y0, float X1, float Y1, float CornerRadius = 0) : IShape
{
    public Bounds Bounds => new(X0, Y0, X1, Y1);

    public static Box At(float x, float y, float width, float height, float cornerRadius = 0) => new(x, y, x + width, y + height, cornerRadius);

    public float Distance(float x, float y)
    {
        var cx = (X0 + X1) / 2;
        var cy = (Y0 + Y1) / 2;
        // The radius is held to half the shorter side; at that limit a square becomes a circle.
        var r = MathF.Min(CornerRadius, MathF.Min(X1 - X0, Y1 - Y0) / 2);
        var qx = MathF.Abs(x - cx) - (((X1 - X0) / 2) - r);
        var qy = MathF.Abs(y - cy) - (((Y1 - Y0) / 2) - r);
        var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        // Only one term is non-zero at a time: outside the inner core or within it.
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
