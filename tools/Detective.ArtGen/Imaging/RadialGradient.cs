namespace Detective.ArtGen.Imaging;

/// <summary>A colour from <see cref="Inner"/> at the centre to <see cref="Outer"/> at the radius and beyond.</summary>
public sealed record RadialGradient(float Cx, float Cy, float Radius, Rgb Inner, Rgb Outer) : IPaint
{
    public Rgb At(float x, float y)
    {
        var d = MathF.Sqrt(((x - Cx) * (x - Cx)) + ((y - Cy) * (y - Cy)));
        return Inner.Lerp(Outer, Math.Clamp(d / Radius, 0, 1));
    }
}
