/*
 * Paints small map pieces straight onto the caller's canvas and keeps no state beyond four shared
 * colours. Layered pieces are stacked from back to front, shadow or edge first and detail last, so
 * the order of the Draw calls matters. Terrace and Woods take their variation from the caller's
 * Prng and hand each house or tree to Roof or Tree.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Top-down pieces of the story maps: roads, roofs, trees, boats, piers, a compass and a title plate.</summary>
public static class MapKit
{
    public static readonly Rgb RoadColour = Rgb.Hex("#b8a888");
    public static readonly Rgb Water = Rgb.Hex("#3a6a8a");
    public static readonly Rgb Plate = Rgb.Hex("#e8dcb8");
    public static readonly Rgb Ink = Rgb.Hex("#3a2a1e");

    /// <summary>A road through the given points, with a darker verge.</summary>
    public static void Road(Canvas canvas, float width, Rgb colour, params (float X, float Y)[] points)
    {
        // The verge is laid along the whole route before any surface; doing both per segment would
        // let one segment's verge cut across the surface of the one before. Width 30 gives radii
        // of 18 and 15. Fewer than two points draw nothing.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 1; i < points.Length; i++)
            {
                var (ax, ay) = points[i - 1];
                var (bx, by) = points[i];
                canvas.Draw(new Capsule(ax, ay, bx, by, pass == 0 ? (width / 2) + 3 : width / 2), pass == 0 ? colour.Shade(-0.3f) : colour);
            }
        }
    }

    /// <summary>A river or stream through the given points.</summary>
    public static void Stream(Canvas canvas, float width, params (float X, float Y)[] points)
    {
        for (var i = 1; i < points.Length; i++)
        {
            var (ax, ay) = points[i - 1];
            var (bx, by) = points[i];
            canvas.Draw(new Capsule(ax, ay, bx, by, width / 2), Water);
        }
    }

    /// <summary>A building seen from above: a roof split along its ridge, lit on one side.</summary>
    public static void Roof(Canvas canvas, float x, float y, float width, float height, Rgb roof)
    {
        canvas.Draw(Box.At(x + 4, y + 5, width, height, 2), Rgb.Black, 0.3f);
        canvas.Draw(Box.At(x, y, width, height, 2), roof.Shade(-0.15f));
        // The ridge follows the longer side, and a square counts as wide. A 260 × 110 roof at y
        // 250 is lit down to 305, and its ridge line from 304 to 306 hides the seam.
        if (width >= height)
        {
            canvas.Draw(Box.At(x, y, width, height / 2, 2), roof.Shade(0.08f));
            canvas.Draw(new Box(x, y + (height / 2) - 1, x + width, y + (height / 2) + 1), roof.Shade(-0.4f));
        }
        else
        {
            canvas.Draw(Box.At(x, y, width / 2, height, 2), roof.Shade(0.08f));
            canvas.Draw(new Box(x + (width / 2) - 1, y, x + (width / 2) + 1, y + height), roof.Shade(-0.4f));
        }
    }

    /// <summary>A row of houses along a line, with small gaps.</summary>
    public static void Terrace(Canvas canvas, Prng random, float x, float y, int count, float step, bool vertical, Rgb roof)
    {
        // Houses start one step apart and fill 0.7 to 0.9 of it, so step 62 gives lengths of about
        // 43 to 56 and gaps of at least 6. Size, depth and shade are drawn in that order;
        // reordering them changes the picture for the same seed.
        for (var i = 0; i < count; i++)
        {
            var size = random.Range(step * 0.7f, step * 0.9f);
            var depth = random.Range(52, 70);
            var colour = roof.Shade(random.Range(-0.1f, 0.1f));
            if (vertical)
            {
                Roof(canvas, x, y + (i * step), depth, size, colour);
            }
            else
            {
                Roof(canvas, x + (i * step), y, size, depth, colour);
            }
        }
    }

    public static void Tree(Canvas canvas, float x, float y, float r, Rgb leaves)
    {
        canvas.Draw(new Circle(x + 4, y + 5, r), Rgb.Black, 0.25f);
        canvas.Draw(new Circle(x, y, r), leaves);
        canvas.Draw(new Circle(x - (r * 0.3f), y - (r * 0.3f), r * 0.5f), leaves.Shade(0.12f));
    }

    public static void Woods(Canvas canvas, Prng random, float x0, float y0, float x1, float y1, int count, Rgb leaves)
    {
        for (var i = 0; i < count; i++)
        {
            // The rectangle bounds the centres, not the crowns, so leaves can reach about 30 units
            // outside it.
            Tree(canvas, random.Range(x0, x1), random.Range(y0, y1), random.Range(16, 30), leaves.Shade(random.Range(-0.12f, 0.08f)));
        }
    }

    public static void Boat(Canvas canvas, float x, float y, float length, float angle, Rgb hull)
    {
        // The angle is in radians, with 0 along x. The rounded ends add 0.16 of the length at
        // either end, so length 60 covers about 79 units.
        var dx = MathF.Cos(angle) * length / 2;
        var dy = MathF.Sin(angle) * length / 2;
        canvas.Draw(new Capsule(x - dx, y - dy, x + dx, y + dy, length * 0.16f), hull);
        canvas.Draw(new Capsule(x - (dx * 0.7f), y - (dy * 0.7f), x + (dx * 0.7f), y + (dy * 0.7f), length * 0.08f), hull.Shade(0.35f));
    }

    public static void Pier(Canvas canvas, float x, float y, float width, float length)
    {
        canvas.Draw(Box.At(x, y, width, length), Rgb.Hex("#6a5038"));
        // Length 40 gets two plank lines, 10 and 30 units in.
        for (var p = y + 10; p < y + length; p += 20)
        {
            canvas.Draw(new Box(x, p, x + width, p + 2), Rgb.Hex("#4a3424"));
        }
    }

    public static void Compass(Canvas canvas, float x, float y, float r)
    {
        canvas.Draw(new Circle(x, y, r), Plate, 0.85f);
        canvas.Draw(new Ring(x, y, r * 0.9f, 3), Ink);
        canvas.Draw(new Polygon((x, y - (r * 0.8f)), (x + (r * 0.18f), y), (x, y + (r * 0.8f)), (x - (r * 0.18f), y)), Ink);
        canvas.Draw(new Polygon((x - (r * 0.8f), y), (x, y - (r * 0.18f)), (x + (r * 0.8f), y), (x, y + (r * 0.18f))), Ink.Shade(0.3f));
        canvas.Draw(new Polygon((x, y - (r * 0.8f)), (x + (r * 0.18f), y), (x - (r * 0.18f), y)), Rgb.Hex("#a83a2a"));
        PixelFont.DrawCentred(canvas, "N", x, y - r - 30, 4, Ink);
    }

    /// <summary>A parchment plate with the map's title.</summary>
    public static void TitlePlate(Canvas canvas, float centreX, float top, string title, string subtitle)
    {
        // The wider line of text sets the width, with 40 units spare on either side; the height
        // stays 150.
        var width = Math.Max(PixelFont.Measure(title, 8), PixelFont.Measure(subtitle, 4)) + 80;
        canvas.Draw(Box.At(centreX - (width / 2) + 6, top + 8, width, 150, 10), Rgb.Black, 0.35f);
        canvas.Draw(Box.At(centreX - (width / 2), top, width, 150, 10), Plate);
        // Covering a faint ink box with a plate-coloured one, 4 units smaller on each side, leaves
        // a thin inset border.
        canvas.Draw(Box.At(centreX - (width / 2) + 10, top + 10, width - 20, 130, 6), Ink, 0.12f);
        canvas.Draw(Box.At(centreX - (width / 2) + 14, top + 14, width - 28, 122, 4), Plate);
        PixelFont.DrawCentred(canvas, title, centreX, top + 30, 8, Ink);
        PixelFont.DrawCentred(canvas, subtitle, centreX, top + 104, 4, Ink.Shade(0.25f));
    }
}
