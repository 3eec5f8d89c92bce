/*
 * Paints one object on a shared background: Paint sets up the scaled canvas, the lamplit table and
 * a shadow, hands over to the private method for the kind, then adds vignette and grain over the
 * result. Those methods work in the same 256-unit space and layer their shapes back to front. Some
 * also take the seeded generator, so their ragged edges, line lengths or tallies vary with the
 * seed, while the others look the same apart from the grain. Writing is the common helper for
 * lines of script.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Objects laid under a lamp on a dark table, designed 256 units across, for the inventory grid and its details.</summary>
public static class ItemPainter
{
    private static readonly Rgb Paper = Rgb.Hex("#e9dfc4");
    private static readonly Rgb Ink = Rgb.Hex("#2a2230");

    public static Canvas Paint(ItemKind kind, int size, string seed)
    {
        // The unit maps the 256-unit design onto the requested pixels, so the coordinates below
        // hold for any size.
        var canvas = new Canvas(size, size) { Unit = size / 256f };
        var random = new Prng(seed);
        canvas.Fill(new RadialGradient(128, 120, 190, Rgb.Hex("#5a4636"), Rgb.Hex("#140e0c")));
        canvas.Draw(new Ellipse(128, 214, 96, 16), Rgb.Black, 0.35f);
        // There is no default case: a new kind needs its own entry here, or the picture shows just
        // the table and shadow.
        switch (kind)
        {
            case ItemKind.BurntLetter:
                BurntLetter(canvas, random);
                break;
            case ItemKind.Decanter:
                Decanter(canvas);
                break;
            case ItemKind.Register:
                Register(canvas, random);
                break;
            case ItemKind.Ious:
                Ious(canvas);
                break;
            case ItemKind.Key:
                Key(canvas);
                break;
            case ItemKind.Greatcoat:
                Greatcoat(canvas);
                break;
            case ItemKind.Newspaper:
                Newspaper(canvas, random);
                break;
            case ItemKind.Rope:
                Rope(canvas);
                break;
            case ItemKind.TobaccoTin:
                TobaccoTin(canvas);
                break;
            case ItemKind.Figurehead:
                Figurehead(canvas);
                break;
            case ItemKind.TallySlate:
                TallySlate(canvas, random);
                break;
        }

        // These finish the picture after the object is drawn, so object and table get the same
        // darkening and grain.
        canvas.Vignette(0.3f);
        canvas.Grain(new ValueNoise(seed), 5, 0.012f);
        return canvas;
    }

    /// <summary>
    /// Draws strokes from x0, starting at y0 and gap units apart. Each takes one random number to
    /// stop up to 30 units short of x1, which gives a ragged right margin; x1 must therefore be
    /// more than 30 beyond x0, or a stroke could run backwards.
    /// </summary>
    private static void Writing(Canvas canvas, Prng random, float x0, float y0, float x1, int lines, float gap)
    {
        for (var i = 0; i < lines; i++)
        {
            var y = y0 + (i * gap);
            var end = x1 - random.Range(0, 30);
            canvas.Draw(new Capsule(x0, y, end, y, 1.3f), Ink, 0.75f);
        }
    }

    private static void BurntLetter(Canvas canvas, Prng random)
    {
        // The outline is gathered clockwise: the straight top edge, then down the right side, then
        // back along the bottom. Points added out of that order would make the polygon cross
        // itself.
        var edge = new List<(float, float)> { (60, 50), (196, 44) };
        for (var y = 60f; y <= 190; y += 14)
        {
            // Ten points, 14 units apart, wander between 192 and 210 to make the burnt side
            // uneven.
            edge.Add((200 + random.Range(-8, 10), y));
        }

        edge.Add((150, 206));
        for (var x = 130f; x >= 60; x -= 14)
        {
            // The offset leans upwards, from 18 above 200 to 6 below it, so the fire seems to have
            // eaten into the foot of the page.
            edge.Add((x, 200 + random.Range(-18, 6)));
        }

        canvas.Draw(new Polygon([.. edge]), Rgb.Hex("#1a1008"));
        // Shrinks the outline towards (60, 50) and shifts it by (4, 3), so the paper repeats the
        // ragged shape inside a dark rim. A point at (200, 200) goes to (192.8, 188), while (60,
        // 50) goes to (64, 53): the char is wider on the right and at the foot.
        var inner = edge.Select(p => (60 + ((p.Item1 - 60) * 0.92f) + 4, 50 + ((p.Item2 - 50) * 0.9f) + 3)).ToArray();
        canvas.Draw(new Polygon(inner), new RadialGradient(110, 90, 130, Paper, Rgb.Hex("#8a6a3a")));
        Writing(canvas, random, 76, 76, 176, 7, 14);
        canvas.Draw(new Circle(180, 184, 26), Rgb.Hex("#f07020"), 0.2f);
    }

    private static void Decanter(Canvas canvas)
    {
        var glass = Rgb.Hex("#b8d0d8");
        canvas.Draw(new Circle(128, 158, 56), glass, 0.35f);
        // Cutting the circle with a box whose top is at 150 gives the liquid a level surface and a
        // round bottom. Its radius of 52 against 56 leaves 4 units of glass around it.
        canvas.Draw(new Intersection(new Circle(128, 158, 52), new Box(60, 150, 196, 220)), Rgb.Hex("#b86a20"), 0.85f);
        canvas.Draw(new Box(114, 64, 142, 108), glass, 0.45f);
        canvas.Draw(new Ellipse(128, 62, 20, 6), glass, 0.7f);
        canvas.Draw(new Circle(128, 46, 12), Rgb.Hex("#d8e8f0"), 0.8f);
        canvas.Draw(new Capsule(100, 130, 108, 180, 4), Rgb.White, 0.35f);
        canvas.Draw(new Box(206, 150, 234, 208, 4), glass, 0.3f);
        canvas.Draw(new Box(206, 186, 234, 208, 3), Rgb.Hex("#b86a20"), 0.6f);
    }

    private static void Register(Canvas canvas, Prng random)
    {
        canvas.Draw(new Polygon((30, 80), (128, 96), (226, 80), (226, 196), (128, 212), (30, 196)), Rgb.Hex("#3a1a16"));
        canvas.Draw(new Polygon((38, 84), (126, 98), (126, 204), (38, 190)), Paper);
        // The pages stop at 126 and start again at 130, so a strip of the cover colour shows
        // between them as the fold.
        canvas.Draw(new Polygon((130, 98), (218, 84), (218, 190), (130, 204)), Paper.Shade(-0.05f));
        Writing(canvas, random, 48, 110, 118, 6, 14);
        for (var i = 0; i < 6; i++)
        {
            var y = 106 + (i * 14);
            // Right-hand lines are shortened by at most 20 units, where Writing allows 30, and are
            // a little thinner.
            canvas.Draw(new Capsule(140, y, 208 - random.Range(0, 20), y, 1.2f), Ink, 0.7f);
        }

        // Begins at the height of the sixth line, 106 + 5 × 14 = 176, and is drawn after it, so
        // this entry stands out in red.
        canvas.Draw(new Capsule(140, 176, 206, 178, 2), Rgb.Hex("#8a1a1a"), 0.9f);
        PixelFont.DrawCentred(canvas, "POISONS", 128, 56, 2.6f, Rgb.Hex("#d8b860"));
    }

    private static void Ious(Canvas canvas)
    {
        for (var i = 0; i < 3; i++)
        {
            // Each sheet lies 14 units further right and 16 lower than the one before and is a
            // step lighter, from shade -0.1 to 0, so the last one is on top and brightest.
            var dx = i * 14f;
            canvas.Draw(Box.At(52 + dx, 64 + (i * 16), 130, 96, 3), Paper.Shade(-0.1f + (i * 0.05f)));
            canvas.Draw(Box.At(52 + dx, 64 + (i * 16), 130, 96, 3), Rgb.Black, 0.06f);
        }

        // The front sheet spans 80 to 210, so its middle is 145; moving the stack means moving
        // both texts.
        PixelFont.DrawCentred(canvas, "IOU", 145, 122, 6, Ink);
        PixelFont.DrawCentred(canvas, "50", 145, 174, 3, Rgb.Hex("#8a1a1a"));
    }

    private static void Key(Canvas canvas)
    {
        var iron = Rgb.Hex("#9a8a6a");
        canvas.Draw(new Ring(80, 128, 26, 10), iron);
        // The shaft starts at 104, inside the bow's outer edge at 106, so that no gap shows
        // between them.
        canvas.Draw(new Capsule(104, 128, 214, 128, 6), iron);
        canvas.Draw(Box.At(184, 128, 12, 30, 2), iron);
        canvas.Draw(Box.At(204, 128, 10, 22, 2), iron);
        canvas.Draw(new Capsule(108, 124, 200, 124, 1.5f), Rgb.White, 0.3f);
        canvas.Draw(Box.At(40, 170, 70, 30, 3), Paper.Shade(-0.15f));
        // The tag runs from 40 to 110, which puts its centre at 75.
        PixelFont.DrawCentred(canvas, "BOAT", 75, 179, 2, Ink);
    }

    private static void Greatcoat(Canvas canvas)
    {
        var grey = Rgb.Hex("#7a7e86");
        canvas.Draw(new Polygon((96, 44), (160, 44), (206, 80), (222, 206), (34, 206), (50, 80)), grey);
        canvas.Draw(new Polygon((96, 44), (128, 96), (112, 206), (70, 206), (84, 70)), grey.Shade(-0.12f));
        // Both front panels meet at (128, 96); their different shades, -0.12 and -0.06, keep them
        // apart from each other and from the plain grey beneath.
        canvas.Draw(new Polygon((160, 44), (128, 96), (144, 206), (186, 206), (172, 70)), grey.Shade(-0.06f));
        foreach (var y in (float[])[120, 150, 180])
        {
            canvas.Draw(new Circle(120, y, 4), Rgb.Hex("#2a2a2e"));
        }

        canvas.Draw(Box.At(150, 150, 34, 8, 2), grey.Shade(-0.3f));
        canvas.Draw(new Capsule(176, 146, 192, 132, 3.5f), Rgb.Hex("#b8d0d8"), 0.8f);
    }

    private static void Newspaper(Canvas canvas, Prng random)
    {
        canvas.Draw(Box.At(44, 40, 168, 176, 2), Paper.Shade(-0.06f));
        PixelFont.DrawCentred(canvas, "GAZETTE", 128, 52, 3, Ink);
        canvas.Draw(new Box(54, 80, 202, 82), Ink);
        canvas.Draw(Box.At(56, 92, 66, 50, 1), Rgb.Hex("#8a8478"));
        for (var column = 0; column < 2; column++)
        {
            Writing(canvas, random, 132 + (column * 0), 96 + (column * 60), 200, 4, 11);
        }

        // Writing takes one number a line from the shared generator, so reordering these blocks
        // would change the line lengths.
        Writing(canvas, random, 56, 156, 122, 5, 11);
        Writing(canvas, random, 132, 164, 200, 3, 11);
    }

    private static void Rope(Canvas canvas)
    {
        var tar = Rgb.Hex("#9a7448");
        // Draws five rings from the outside in, at radii 70, 58, 46, 34 and 22. The step of 12 is
        // wider than the 9-unit strand, which leaves a little table between the turns.
        for (var r = 70f; r >= 22; r -= 12)
        {
            canvas.Draw(new Ring(128, 132, r, 9), tar.Shade(r % 24 == 0 ? 0.1f : -0.08f));
            canvas.Draw(new Ring(128, 132, r, 2), Rgb.Hex("#2a1a10"), 0.5f);
        }

        // The loose end starts at 190, within the outer turn, so it seems to come out of the coil;
        // the circle at its tip makes the knot.
        canvas.Draw(new Capsule(190, 132, 224, 200, 5), tar);
        canvas.Draw(new Circle(224, 200, 8), tar.Shade(0.1f));
        canvas.Draw(new Circle(128, 132, 18), Rgb.Black, 0.5f);
    }

    private static void TobaccoTin(Canvas canvas)
    {
        var tin = Rgb.Hex("#a83a2a");
        // The darker box reaches down to 182 and the lid to 172, so 10 units show below the lid as
        // the side of the tin.
        canvas.Draw(Box.At(50, 82, 156, 100, 14), tin.Shade(-0.3f));
        canvas.Draw(Box.At(50, 76, 156, 96, 14), tin);
        canvas.Draw(Box.At(62, 88, 132, 72, 8), tin.Shade(0.15f));
        canvas.Draw(new Capsule(70, 94, 92, 150, 0.8f), Rgb.White, 0.4f);
    }

    private static void Figurehead(Canvas canvas)
    {
        var wood = Rgb.Hex("#c89a60");
        // The bust goes first, then face, crown, eyes and mouth, since each of these lies on top
        // of an earlier shape.
        canvas.Draw(new Polygon((96, 226), (170, 226), (178, 150), (160, 96), (120, 70), (100, 100), (92, 150)), wood.Shade(-0.1f));
        canvas.Draw(new Ellipse(130, 92, 30, 38), wood);
        canvas.Draw(new Polygon((100, 62), (108, 40), (118, 58), (130, 34), (142, 58), (152, 40), (160, 62)), Rgb.Hex("#e8c040"));
        canvas.Draw(new Circle(120, 88, 3), Rgb.Hex("#2a6a6a"));
        canvas.Draw(new Circle(142, 88, 3), Rgb.Hex("#2a6a6a"));
        canvas.Draw(new Capsule(124, 112, 136, 112, 2), wood.Shade(-0.35f));
        for (var i = 0; i < 5; i++)
        {
            // Five short strokes step down 22 units at a time and drift right, from (100, 100) to
            // (116, 208), so their round ends read as a plait.
            canvas.Draw(new Capsule(100 + (i * 4), 100 + (i * 22), 92 + (i * 6), 120 + (i * 22), 4), wood.Shade(-0.25f));
        }

        // Comes last so that the cloth hides the foot of the bust; at 0.8 the wood still shows
        // faintly through it.
        canvas.Draw(new Polygon((40, 200), (220, 190), (226, 230), (34, 234)), Rgb.Hex("#d8d0b8"), 0.8f);
    }

    private static void TallySlate(Canvas canvas, Prng random)
    {
        canvas.Draw(Box.At(40, 64, 176, 140, 6), Rgb.Hex("#7a5a3a"));
        canvas.Draw(Box.At(50, 74, 156, 120, 4), Rgb.Hex("#2e3436"));
        for (var row = 0; row < 4; row++)
        {
            var y = 92 + (row * 24);
            canvas.Draw(new Capsule(60, y, 100, y, 1.6f), Rgb.Hex("#d8d8d0"), 0.85f);
            // Int(4) gives 0 to 3, so a row has 3 to 6 strokes. The sixth stands at x = 166, well
            // inside the slate, whose face ends at 206.
            var strokes = 3 + random.Int(4);
            for (var i = 0; i < strokes; i++)
            {
                var x = 116 + (i * 10);
                canvas.Draw(new Capsule(x, y - 8, x, y + 8, 1.4f), Rgb.Hex("#e8e8e0"), 0.9f);
            }
        }
    }
}
