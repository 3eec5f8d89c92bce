namespace Detective.ArtGen.Shapes;

/// <summary>The outline of a circle: spectacles, coins, compass roses.</summary>
public sealed record Ring(float Cx, float Cy, float Radius, float Thickness) : IShape
{
    public Bounds Bounds => new Bounds(Cx - Radius, Cy - Radius, Cx + Radius, Cy + Radius).Grow(Thickness / 2);

    public float Distance(float x, float y) => MathF.Abs(MathF.Sqrt(((x - Cx) * (x - Cx)) + ((y - Cy) * (y - Cy))) - Radius) - (Thickness / 2);
}
