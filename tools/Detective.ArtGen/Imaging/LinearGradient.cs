namespace Detective.ArtGen.Imaging;

/// <summary>A colour running from <see cref="From"/> at one point to <see cref="To"/> at another, flat beyond both.</summary>
public sealed record LinearGradient(float X0, float Y0, Rgb From, float X1, float Y1, Rgb To) : IPaint
{
    /// <summary>Top to bottom over a height.</summary>
    public static LinearGradient Vertical(float top, Rgb from, float bottom, Rgb to) => new(0, top, from, 0, bottom, to);

    public Rgb At(float x, float y)
    {
        var dx = X1 - X0;
        var dy = Y1 - Y0;
        var length = (dx * dx) + (dy * dy);
        var t = length <= 0 ? 0 : (((x - X0) * dx) + ((y - Y0) * dy)) / length;
        return From.Lerp(To, Math.Clamp(t, 0, 1));
    }
}
