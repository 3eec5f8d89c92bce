using System.Globalization;

namespace Detective.ArtGen.Imaging;

/// <summary>A colour with channels from 0 to 1; it paints itself everywhere, so it is also a paint.</summary>
public readonly record struct Rgb(float R, float G, float B) : IPaint
{
    public static readonly Rgb Black = new(0, 0, 0);
    public static readonly Rgb White = new(1, 1, 1);

    /// <summary>Parses "#RRGGBB".</summary>
    public static Rgb Hex(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length != 6)
        {
            throw new ArgumentException($"\"{hex}\" is not #RRGGBB", nameof(hex));
        }

        return new Rgb(Channel(digits, 0), Channel(digits, 2), Channel(digits, 4));
    }

    public Rgb Lerp(Rgb other, float t) => new(R + ((other.R - R) * t), G + ((other.G - G) * t), B + ((other.B - B) * t));

    /// <summary>Darker towards black for negative amounts, lighter towards white for positive ones.</summary>
    public Rgb Shade(float amount) => amount < 0 ? Lerp(Black, -amount) : Lerp(White, amount);

    public Rgb At(float x, float y) => this;

    private static float Channel(string digits, int at) => int.Parse(digits.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
