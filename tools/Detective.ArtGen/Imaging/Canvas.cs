using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Imaging;

/// <summary>
/// A picture being painted: straight-alpha RGBA in floats. Shapes are drawn with their signed distance
/// turned into coverage, so every edge is smooth without supersampling.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixels per design unit: painters draw in fixed units (a portrait is 256 across) and the canvas
    /// maps them onto its own size.
    /// </summary>
    public float Unit { get; init; } = 1;

    /// <summary>Paints every pixel, opaque.</summary>
    public void Fill(IPaint paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = paint.At((x + 0.5f) / Unit, (y + 0.5f) / Unit);
                Set(x, y, c, 1);
            }
        }
    }

    public void Draw(IShape shape, IPaint paint, float opacity = 1)
    {
        var b = shape.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0 * Unit) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * Unit) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.X1 * Unit) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.Y1 * Unit) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = (x + 0.5f) / Unit;
                var py = (y + 0.5f) / Unit;
                var coverage = Math.Clamp(0.5f - (shape.Distance(px, py) * Unit), 0, 1);
                if (coverage > 0)
                {
                    Blend(x, y, paint.At(px, py), coverage * opacity);
                }
            }
        }
    }

    /// <summary>Lays <paramref name="colour"/> over the pixel with <paramref name="alpha"/>.</summary>
    public void Blend(int x, int y, Rgb colour, float alpha)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || alpha <= 0)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var below = _pixels[i + 3];
        var outAlpha = alpha + (below * (1 - alpha));
        if (outAlpha <= 0)
        {
            return;
        }

        var keep = below * (1 - alpha) / outAlpha;
        var take = alpha / outAlpha;
        _pixels[i] = (colour.R * take) + (_pixels[i] * keep);
        _pixels[i + 1] = (colour.G * take) + (_pixels[i + 1] * keep);
        _pixels[i + 2] = (colour.B * take) + (_pixels[i + 2] * keep);
        _pixels[i + 3] = outAlpha;
    }

    /// <summary>Brightens and darkens painted pixels by smooth noise, so flat colours read as paper or ground.</summary>
    public void Grain(ValueNoise noise, float scale, float amount, int octaves = 3)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                if (_pixels[i + 3] <= 0)
                {
                    continue;
                }

                var n = noise.Fractal(x / scale, y / scale, octaves) * amount;
                _pixels[i] += n;
                _pixels[i + 1] += n;
                _pixels[i + 2] += n;
            }
        }
    }

    /// <summary>Darkens towards the corners.</summary>
    public void Vignette(float strength)
    {
        var cx = Width / 2f;
        var cy = Height / 2f;
        var reach = MathF.Sqrt((cx * cx) + (cy * cy));
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / reach;
                var factor = 1 - (strength * d * d);
                var i = ((y * Width) + x) * 4;
                _pixels[i] *= factor;
                _pixels[i + 1] *= factor;
                _pixels[i + 2] *= factor;
            }
        }
    }

    /// <summary>The picture as 8-bit RGBA rows, top to bottom.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_pixels.Length];
        for (var i = 0; i < _pixels.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_pixels[i] * 255), 0, 255);
        }

        return bytes;
    }

    private void Set(int x, int y, Rgb c, float alpha)
    {
        var i = ((y * Width) + x) * 4;
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
        _pixels[i + 3] = alpha;
    }
}
