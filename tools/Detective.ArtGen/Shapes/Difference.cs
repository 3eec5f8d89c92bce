namespace Detective.ArtGen.Shapes;

/// <summary>The first shape with the second cut out of it: crescents, arches, hat brims.</summary>
public sealed record Difference(IShape Shape, IShape Cut) : IShape
{
    public Bounds Bounds => Shape.Bounds;

    public float Distance(float x, float y) => MathF.Max(Shape.Distance(x, y), -Cut.Distance(x, y));
}
