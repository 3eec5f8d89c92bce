/*
 * Takes the distance to the centre less the radius, so the centre itself gives -Radius.
 */
namespace Detective.ArtGen.Shapes;

public sealed record Circle(float Cx, float Cy, float Radius) : IShape
{
    public Bounds Bounds => new(Cx - Radius, Cy - Radius, Cx + Radius, Cy + Radius);

    public float Distance(float x, float y) => MathF.Sqrt(((x - Cx) * (x - Cx)) + ((y - Cy) * (y - Cy))) - Radius;
}
