/*
 * Holds a colour as four floats and converts it to and from hex text. Parsing packs the digits
 * into one RRGGBBAA number and splits it into bytes; ToHex clamps and rounds each channel back to
 * a byte, so channels outside 0 to 1 do not survive the trip.
 */
using System.Globalization;

namespace Detective.Ui;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1, 1, 1);

    public static Rgba Black => new(0, 0, 0);

    public static Rgba Clear => new(0, 0, 0, 0);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Rgba color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so an opaque FF is appended: B71C00 becomes B71C00FF,
            // giving R 183/255, G 28/255, B 0 and A 1.
            v = (v << 8) | 0xFF;
        }

        color = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Rgba ParseHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    /// <summary>
    /// Clamping keeps the result within two hex digits; 0.6 gives 153, written 99.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
