namespace Detective.ArtGen.Shapes;

/// <summary>An axis-aligned box in canvas pixels: the area a shape can touch.</summary>
public readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
{
    public Bounds Union(Bounds other) => new(MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));

    public Bounds Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
}
