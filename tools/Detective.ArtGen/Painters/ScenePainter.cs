/*
 * Paints one complete scene per call. Paint makes a square canvas, starts a generator from the
 * seed, hands both to the method for the requested kind, then finishes the result with a vignette
 * and grain. The scene methods work in 256-unit coordinates and layer from back to front:
 * backdrop, buildings or furniture, then details, so the order of the Draw calls decides what
 * hides what. They share one Prng per picture, so an extra random draw early in a scene shifts the
 * stars, windows or glints that follow it.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Square pictures of places, designed 256 units across, for map details, chat titles and lists.</summary>
public static class ScenePainter
{
    /// <summary>
    /// The design width in units; scenes use it as the right and bottom edge, whatever the pixel
    /// size asked for.
    /// </summary>
    private const float S = 256;

    public static Canvas Paint(SceneKind kind, int size, string seed)
    {
        // Unit is pixels per design unit: a size of 512 gives 2 and a size of 128 gives 0.5. S is
        // a float, so the division keeps its fraction.
        var canvas = new Canvas(size, size) { Unit = size / S };
        var random = new Prng(seed);
        // A new SceneKind needs a case here; without one, no scene is drawn and only the vignette
        // and grain are applied.
        switch (kind)
        {
            case SceneKind.Manor:
                Manor(canvas, random);
                break;
            case SceneKind.Inn:
                Inn(canvas, random);
                break;
            case SceneKind.Market:
                Market(canvas, random);
                break;
            case SceneKind.Apothecary:
                Apothecary(canvas, random);
                break;
            case SceneKind.Boathouse:
                Boathouse(canvas, random);
                break;
            case SceneKind.Study:
                Study(canvas, random);
                break;
            case SceneKind.DrawingRoom:
                // This room and the front door take no generator, so the seed changes only their
                // grain.
                DrawingRoom(canvas);
                break;
            case SceneKind.FrontDoor:
                FrontDoor(canvas, Rgb.Hex("#5b2a22"));
                break;
            case SceneKind.LanePath:
                LanePath(canvas, random);
                break;
            case SceneKind.Shipyard:
                Shipyard(canvas, random);
                break;
            case SceneKind.Tavern:
                Tavern(canvas, random);
                break;
            case SceneKind.LimeKiln:
                LimeKiln(canvas, random);
                break;
            case SceneKind.Office:
                Office(canvas, random);
                break;
        }

        // Both effects come after the scene so that they cover the finished picture. The grain
        // noise is built from the seed itself and takes nothing from the scene's generator.
        canvas.Vignette(0.4f);
        canvas.Grain(new ValueNoise(seed), 5, 0.012f);
        return canvas;
    }

    private static void NightSky(Canvas canvas, Prng random, Rgb top, Rgb bottom)
    {
        // The bottom colour is reached at y 200, and the stars stay above 130. Callers paint this
        // first, so moons, hills and walls cover the stars behind them.
        canvas.Fill(LinearGradient.Vertical(0, top, 200, bottom));
        SceneKit.Stars(canvas, random, 40, S, 130);
    }

    private static void Manor(Canvas canvas, Prng random)
    {
        var sky = Rgb.Hex("#1d2447");
        NightSky(canvas, random, Rgb.Hex("#0d1026"), sky);
        SceneKit.Moon(canvas, 58, 52, 18, sky);
        // The hill's centre lies near the bottom edge, so only its upper part shows, with its
        // crest at y 170.
        canvas.Draw(new Ellipse(128, 250, 190, 80), Rgb.Hex("#1c2a22"));
        var wall = Rgb.Hex("#4a4450");
        var roof = Rgb.Hex("#23202a");
        // The two wings come before the main block, which overlaps each of them by 8 units (82 to
        // 90 and 166 to 174) and so appears to stand in front.
        SceneKit.House(canvas, random, 30, 140, 90, 200, wall.Shade(-0.1f), roof, 26, 3, 2, 0.4f);
        SceneKit.House(canvas, random, 166, 140, 226, 200, wall.Shade(-0.1f), roof, 26, 3, 2, 0.4f);
        SceneKit.House(canvas, random, 82, 110, 174, 204, wall, roof, 40, 4, 3, 0.55f);
        foreach (var x in (float[])[96, 160])
        {
            canvas.Draw(new Box(x - 4, 64, x + 4, 92), roof);
        }

        // The door is centred on x 128 and ends at y 204, the foot of the main wall.
        canvas.Draw(Box.At(118, 176, 20, 28, 8), Rgb.Hex("#2b1a14"));
        // Both trees stand close to the sides, so the canvas edge cuts part of their crowns and
        // frames the house.
        SceneKit.Tree(canvas, 14, 214, 70, Rgb.Hex("#142019"));
        SceneKit.Tree(canvas, 244, 218, 80, Rgb.Hex("#142019"));
        // The path narrows from 32 units at the bottom edge to 12 at the door, which gives the
        // depth.
        canvas.Draw(new Polygon((112, 256), (144, 256), (134, 204), (122, 204)), Rgb.Hex("#6b6458"), 0.8f);
    }

    private static void Inn(Canvas canvas, Prng random)
    {
        var dusk = Rgb.Hex("#3b2a4a");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#1f1a33"), 180, dusk));
        SceneKit.Stars(canvas, random, 18, S, 80);
        var wall = Rgb.Hex("#d8c8a4");
        // The roof reaches 4 units past the wall on both sides, as House does, but has a flat
        // ridge and so needs its own polygon.
        canvas.Draw(new Polygon((30, 96), (226, 96), (196, 52), (60, 52)), Rgb.Hex("#3a2622"));
        canvas.Draw(new Box(34, 96, 222, 226), wall.Shade(-0.25f));
        // The last post starts at 216 so that its 6 units end flush with the wall at 222.
        foreach (var x in (float[])[34, 94, 160, 216])
        {
            canvas.Draw(new Box(x, 96, x + 6, 226), Rgb.Hex("#3d2a20"));
        }

        canvas.Draw(new Box(34, 156, 222, 162), Rgb.Hex("#3d2a20"));
        // The upper panes follow the posts because the second one, from 97.76 to 116.24, overlaps
        // the post at 94 to 100 and has to lie on top. The ground-floor windows below are fixed
        // and lit for any seed.
        SceneKit.Windows(canvas, random, 44, 104, 212, 152, 4, 1, 0.9f);
        canvas.Draw(Box.At(46, 172, 44, 36, 2), SceneKit.WarmLight);
        canvas.Draw(Box.At(166, 172, 44, 36, 2), SceneKit.WarmLight);
        canvas.Draw(Box.At(110, 170, 36, 56, 14), Rgb.Hex("#2b1a14"));
        SceneKit.Lantern(canvas, 100, 182);
        // The bar carries the sign, which hangs from 76 to 104; the anchor at (209, 90) is the
        // sign's exact middle.
        canvas.Draw(new Capsule(160, 74, 226, 74, 2), Rgb.Hex("#2a2420"));
        canvas.Draw(Box.At(192, 76, 34, 28, 3), Rgb.Hex("#2f4a5a"));
        Anchor(canvas, 209, 90, 9, Rgb.Hex("#e0c070"));
        canvas.Draw(new Box(0, 226, S, S), Rgb.Hex("#3b3a40"));
        // The second row is shifted by 8, half the 16-unit pitch, so the cobbles interlock.
        for (var x = 4f; x < S; x += 16)
        {
            canvas.Draw(new Ellipse(x, 238, 7, 4), Rgb.Hex("#4e4d54"));
            canvas.Draw(new Ellipse(x + 8, 250, 7, 4), Rgb.Hex("#4e4d54"));
        }
    }

    private static void Anchor(Canvas canvas, float x, float y, float r, Rgb colour)
    {
        // The sizes are fractions of r, so the anchor scales as a whole; its centre is (x, y), not
        // the ring at the top.
        canvas.Draw(new Ring(x, y - r, r * 0.35f, r * 0.18f), colour);
        canvas.Draw(new Capsule(x, y - (r * 0.7f), x, y + r, r * 0.12f), colour);
        canvas.Draw(new Capsule(x - (r * 0.5f), y - (r * 0.35f), x + (r * 0.5f), y - (r * 0.35f), r * 0.1f), colour);
        // The cutting box ends at the ring's own centre height, y + 0.1r, so only the lower half
        // is left as the curved arms.
        canvas.Draw(new Difference(new Ring(x, y + (r * 0.1f), r * 0.9f, r * 0.2f), new Box(x - r, y - r, x + r, y + (r * 0.1f))), colour);
    }

    private static void Market(Canvas canvas, Prng random)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#8fa6b8"), 150, Rgb.Hex("#d8d6c8")));
        // Each bird is two strokes that meet at (x, y), with the outer ends 3 units higher. These
        // positions are the scene's only random draws.
        for (var i = 0; i < 5; i++)
        {
            var x = random.Range(20, 230);
            var y = random.Range(20, 70);
            canvas.Draw(new Capsule(x - 6, y - 3, x, y, 1.2f), Rgb.Hex("#3a4048"));
            canvas.Draw(new Capsule(x, y, x + 6, y - 3, 1.2f), Rgb.Hex("#3a4048"));
        }

        canvas.Draw(new Box(0, 150, S, S), Rgb.Hex("#7a7468"));
        // One colour per stall, indexed by the loop below, so another stall needs another entry
        // here.
        var stripes = new[] { Rgb.Hex("#b8322a"), Rgb.Hex("#2a5a8a"), Rgb.Hex("#c8a030") };
        for (var stall = 0; stall < 3; stall++)
        {
            // Stalls start at 10, 92 and 174. Each awning is 6 stripes of 12, or 72 wide, which
            // leaves a gap of 10 and ends the last one at 246.
            var x0 = 10 + (stall * 82);
            var colour = stripes[stall];
            for (var s = 0; s < 6; s++)
            {
                canvas.Draw(Box.At(x0 + (s * 12), 96, 12, 26), s % 2 == 0 ? colour : Rgb.Hex("#efe9dc"));
            }

            // The posts start at y 122, where the awning ends, and the counter is drawn after them
            // so it passes in front.
            canvas.Draw(new Box(x0 + 2, 122, x0 + 6, 200), Rgb.Hex("#4a3a2a"));
            canvas.Draw(new Box(x0 + 66, 122, x0 + 70, 200), Rgb.Hex("#4a3a2a"));
            canvas.Draw(Box.At(x0, 160, 72, 34, 2), Rgb.Hex("#6a4a30"));
            for (var f = 0; f < 4; f++)
            {
                // Four fish at a pitch of 15 end at x0 + 68, inside the 72-unit counter.
                var fx = x0 + 12 + (f * 15);
                canvas.Draw(new Ellipse(fx, 156, 7, 3.5f), Rgb.Hex("#b8c4cc"));
                // The tail's tip starts at fx + 6, inside the body's 7-unit half-width, so no gap
                // opens between them.
                canvas.Draw(new Polygon((fx + 6, 156), (fx + 11, 152), (fx + 11, 160)), Rgb.Hex("#98a4ac"));
            }
        }

        canvas.Draw(new Ellipse(128, 236, 40, 14), Rgb.Hex("#5a4a38"));
        // The smaller ellipse sits 6 units higher than the one below it, so the dark rim shows
        // mainly at the front.
        canvas.Draw(new Ellipse(128, 230, 34, 9), Rgb.Hex("#8c9ca8"));
    }

    private static void Apothecary(Canvas canvas, Prng random)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#22313a"), 256, Rgb.Hex("#101820")));
        canvas.Draw(new Box(20, 30, 236, 240), Rgb.Hex("#1f4a3a"));
        canvas.Draw(new Box(20, 30, 236, 62), Rgb.Hex("#163528"));
        PixelFont.DrawCentred(canvas, "APOTHECARY", 128, 40, 2.2f, Rgb.Hex("#d8b860"));
        // The lit window is drawn before the shelves and bottles, which stand out against it.
        canvas.Draw(new Box(36, 74, 160, 200), Rgb.Hex("#e8d8a0"), 0.9f);
        var colours = new[] { "#7a2a40", "#2a6a4a", "#3a4a8a", "#a87a2a", "#5a2a6a" };
        for (var shelf = 0; shelf < 3; shelf++)
        {
            // Shelves lie at 110, 142 and 174. A bottle of at most 22 plus 4 for its stopper stays
            // below the shelf above, whose underside is 29 units up.
            var y = 110 + (shelf * 32);
            canvas.Draw(new Box(40, y, 156, y + 3), Rgb.Hex("#6a4a2a"));
            for (var b = 0; b < 6; b++)
            {
                // The shift is small enough to keep bottles apart: a pitch of 18 less a width of
                // 11 and two shifts of 2 leaves at least 3 units.
                var x = 46 + (b * 18) + random.Range(-2, 2);
                var h = random.Range(14, 22);
                var glass = Rgb.Hex(colours[random.Int(colours.Length)]);
                canvas.Draw(Box.At(x, y - h, 11, h, 3), glass);
                // The stopper is 5 high but starts 4 above the glass, so it overlaps the bottle by
                // 1 and no seam shows.
                canvas.Draw(Box.At(x + 3, y - h - 4, 5, 5, 1), Rgb.Hex("#3a2a1a"));
            }
        }

        canvas.Draw(Box.At(176, 90, 46, 150, 4), Rgb.Hex("#2b1a14"));
        canvas.Draw(new Circle(214, 168, 3), Rgb.Hex("#d8b860"));
        // The box starts at the circle's centre, y 82, and is wider than the circle, so the
        // intersection is the lower half-disc: a bowl with a flat top.
        canvas.Draw(new Intersection(new Circle(199, 82, 18), new Box(170, 82, 230, 110)), Rgb.Hex("#c8c0b0"));
        // The pestle follows the bowl, and its lower end at y 84 lies across the rim.
        canvas.Draw(new Capsule(192, 84, 212, 62, 3), Rgb.Hex("#8a7a60"));
        canvas.Draw(new Box(0, 240, S, S), Rgb.Hex("#2a2a2e"));
    }

    private static void Boathouse(Canvas canvas, Prng random)
    {
        var sky = Rgb.Hex("#1a2238");
        NightSky(canvas, random, Rgb.Hex("#0a0e1c"), sky);
        SceneKit.Moon(canvas, 196, 48, 14, sky);
        // The water starts at 170, above the foot of the walls at 176, so the building drawn next
        // overlaps it with no strip of sky between.
        SceneKit.Water(canvas, random, 170, S, S, Rgb.Hex("#1a2a3a"), Rgb.Hex("#c8d0e0"));
        var wood = Rgb.Hex("#5a4030");
        canvas.Draw(new Polygon((40, 100), (216, 100), (128, 50)), Rgb.Hex("#2a2224"));
        canvas.Draw(new Box(52, 100, 204, 176), wood);
        // Dark lines every 10 units turn the flat wall into boards; the last begins at 202 and
        // ends at 203.5, just inside the wall.
        for (var x = 52f; x < 204; x += 10)
        {
            canvas.Draw(new Box(x, 100, x + 1.5f, 176), wood.Shade(-0.3f));
        }

        canvas.Draw(Box.At(92, 124, 72, 52), Rgb.Hex("#0e1418"));
        // The piles run down to 204, over the water, and the platform drawn after them covers
        // their tops.
        foreach (var x in (float[])[58, 88, 168, 198])
        {
            canvas.Draw(new Box(x, 176, x + 6, 204), wood.Shade(-0.4f));
        }

        canvas.Draw(new Box(52, 176, 204, 182), wood.Shade(-0.2f));
        for (var i = 0; i < 12; i++)
        {
            // The first six reeds grow from x 0 to 40 and the last six from 210 to 250, which
            // keeps the middle open.
            var x = random.Range(0, 40) + (i > 5 ? 210 : 0);
            canvas.Draw(new Capsule(x, 200, x + random.Range(-4, 4), 160, 1.2f), Rgb.Hex("#2a3a22"));
        }
    }

    private static void Study(Canvas canvas, Prng random)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#4a2e22"), 256, Rgb.Hex("#22140e")));
        // The panels go up before the window, which then covers those behind it; the last one, at
        // 248, is cut by the canvas edge.
        for (var x = 8f; x < S; x += 40)
        {
            canvas.Draw(Box.At(x, 16, 32, 100, 2), Rgb.Hex("#5a3a2a"), 0.6f);
        }

        // The same box is drawn as glass and passed to the rain, so moving the window moves its
        // streaks too. The glazing bars come afterwards to lie over the rain.
        var pane = Box.At(150, 24, 78, 86, 2);
        canvas.Draw(pane, Rgb.Hex("#141a2a"));
        SceneKit.RainInWindow(canvas, random, 14, pane, 4);
        canvas.Draw(new Box(150, 64, 228, 68), Rgb.Hex("#3a2418"));
        canvas.Draw(new Box(187, 24, 191, 110), Rgb.Hex("#3a2418"));
        // The fireplace goes from surround to opening to embers, and the faint circle comes last
        // so that its glow also tints the stone.
        canvas.Draw(Box.At(20, 112, 90, 90, 2), Rgb.Hex("#6a6058"));
        canvas.Draw(Box.At(36, 140, 58, 62, 20), Rgb.Hex("#120a08"));
        canvas.Draw(new Ellipse(65, 190, 22, 8), Rgb.Hex("#c8501e"));
        canvas.Draw(new Ellipse(65, 188, 12, 4), Rgb.Hex("#f2a040"));
        canvas.Draw(new Circle(65, 186, 34), Rgb.Hex("#f28030"), 0.12f);
        canvas.Draw(Box.At(120, 150, 126, 16, 2), Rgb.Hex("#5a3420"));
        canvas.Draw(new Box(128, 166, 138, 236), Rgb.Hex("#3a2016"));
        canvas.Draw(new Box(228, 166, 238, 236), Rgb.Hex("#3a2016"));
        // The glow is drawn before the shade and stem so that it does not tint them. The stem ends
        // at y 150, the top of the desk.
        canvas.Draw(new Circle(214, 130, 30), SceneKit.WarmLight, 0.15f);
        canvas.Draw(new Polygon((204, 132), (224, 132), (218, 118), (210, 118)), Rgb.Hex("#2a6a4a"));
        canvas.Draw(new Box(212, 132, 216, 150), Rgb.Hex("#c8a040"));
        canvas.Draw(Box.At(150, 140, 30, 10, 2), Rgb.Hex("#e8dcc0"));
        canvas.Draw(new Ellipse(188, 142, 6, 9), Rgb.Hex("#a86a30"), 0.9f);
        canvas.Draw(new Box(0, 236, S, S), Rgb.Hex("#2a1a12"));
    }

    private static void DrawingRoom(Canvas canvas)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#3a4a5a"), 256, Rgb.Hex("#1a222a")));
        for (var x = 0f; x < S; x += 18)
        {
            canvas.Draw(new Box(x, 0, x + 7, 200), Rgb.Hex("#4a5a6a"), 0.5f);
        }

        // The curtains cover the wallpaper stripes at both sides, and the floor starts at 200,
        // where stripes and curtains end.
        canvas.Draw(new Box(0, 0, 36, 200), Rgb.Hex("#6a1e2a"));
        canvas.Draw(new Box(220, 0, S, 200), Rgb.Hex("#6a1e2a"));
        canvas.Draw(new Box(0, 200, S, S), Rgb.Hex("#3a2418"));
        canvas.Draw(new Polygon((60, 150), (196, 150), (206, 120), (150, 104), (70, 110)), Rgb.Hex("#0e0c10"));
        canvas.Draw(Box.At(66, 150, 124, 16, 2), Rgb.Hex("#0e0c10"));
        for (var k = 0; k < 14; k++)
        {
            // Keys 7 wide at a pitch of 8.5 leave 1.5 units of the black case showing between
            // them. The row ends at 187.5, inside the case, which ends at 190.
            canvas.Draw(Box.At(70 + (k * 8.5f), 150, 7, 10, 1), Rgb.Hex("#f0ece0"));
        }

        foreach (var x in (float[])[76, 180])
        {
            canvas.Draw(new Box(x - 3, 166, x + 3, 222), Rgb.Hex("#0e0c10"));
        }

        canvas.Draw(new Box(126, 40, 130, 104), Rgb.Hex("#c8a040"));
        foreach (var x in (float[])[112, 128, 144])
        {
            canvas.Draw(new Box(x - 2, 30, x + 2, 42), Rgb.Hex("#f0ece0"));
            canvas.Draw(new Ellipse(x, 25, 2.5f, 5), Rgb.Hex("#ffd070"));
            canvas.Draw(new Circle(x, 26, 12), SceneKit.WarmLight, 0.15f);
        }

        // The arm goes last so that it covers the feet of the three candles and joins them to the
        // stem.
        canvas.Draw(new Capsule(112, 42, 144, 42, 2), Rgb.Hex("#c8a040"));
    }

    private static void FrontDoor(Canvas canvas, Rgb door)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#5a5a60"), 256, Rgb.Hex("#2a2a30")));
        for (var y = 0f; y < 200; y += 20)
        {
            // Alternate courses start half a brick to the left: y 0 and 40 begin at 0, y 20 and 60
            // at -20. The steps are whole numbers, so the comparison with 0 is exact.
            for (var x = (y % 40 == 0) ? 0f : -20f; x < S; x += 40)
            {
                // A 38 by 18 brick in a 40 by 20 cell leaves a 2-unit joint.
                canvas.Draw(Box.At(x + 1, y + 1, 38, 18, 2), Rgb.Hex("#66666c"), 0.5f);
            }
        }

        // A radius of 50 on a width of 104 rounds the top into an arch; the door's 40 on a width
        // of 80 makes a full half-circle.
        canvas.Draw(Box.At(76, 52, 104, 160, 50), Rgb.Hex("#8a8478"));
        canvas.Draw(Box.At(88, 64, 80, 148, 40), door);
        // The dark line on x 128 splits the door into two leaves, with a knob 8 units to each side
        // of it.
        canvas.Draw(new Box(127, 70, 129, 212), door.Shade(-0.4f));
        canvas.Draw(new Circle(120, 150, 3.5f), Rgb.Hex("#d8b860"));
        canvas.Draw(new Circle(136, 150, 3.5f), Rgb.Hex("#d8b860"));
        SceneKit.Lantern(canvas, 56, 110);
        SceneKit.Lantern(canvas, 200, 110);
        // The lower step is wider than the upper, 168 against 136, and both are centred on the
        // door.
        canvas.Draw(Box.At(60, 212, 136, 12, 2), Rgb.Hex("#9a948a"));
        canvas.Draw(Box.At(44, 224, 168, 14, 2), Rgb.Hex("#8a8478"));
        canvas.Draw(new Box(0, 238, S, S), Rgb.Hex("#6a6458"));
    }

    private static void LanePath(Canvas canvas, Prng random)
    {
        var sky = Rgb.Hex("#24304a");
        NightSky(canvas, random, Rgb.Hex("#0e1424"), sky);
        canvas.Draw(new Box(0, 150, S, S), Rgb.Hex("#1e2a1e"));
        for (var i = 0; i < 9; i++)
        {
            // Houses 20 wide stand at a pitch of 26. The top steps through 136, 130 and 124 as i %
            // 3 changes, so the roofline varies, while the feet stay at 154, just over the ground
            // that starts at 150.
            SceneKit.House(canvas, random, 20 + (i * 26), 136 - (i % 3 * 6), 40 + (i * 26), 154, Rgb.Hex("#3a3440"), Rgb.Hex("#1a1820"), 10, 1, 1, 0.7f);
        }

        // The lane narrows from 56 units to 12 at y 154, the foot of the houses. The trees come
        // after it as the nearest layer.
        canvas.Draw(new Polygon((100, 256), (156, 256), (134, 154), (122, 154)), Rgb.Hex("#6a6050"));
        SceneKit.Tree(canvas, 40, 240, 90, Rgb.Hex("#122016"));
        SceneKit.Tree(canvas, 220, 236, 84, Rgb.Hex("#122016"));
    }

    private static void Shipyard(Canvas canvas, Prng random)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#d88a5a"), 170, Rgb.Hex("#f0d0a0")));
        // The glints reuse the colour at the bottom of the sky gradient, so the water seems to
        // reflect the horizon.
        SceneKit.Water(canvas, random, 170, S, S, Rgb.Hex("#3a5a6a"), Rgb.Hex("#f0d0a0"));
        canvas.Draw(new Polygon((20, 150), (214, 150), (236, 110), (30, 118)), Rgb.Hex("#5a3a22"));
        // The darker lower hull tapers from 184 units at y 150 to 140 at 176, which is below the
        // waterline at 170.
        canvas.Draw(new Polygon((30, 150), (214, 150), (190, 176), (50, 176)), Rgb.Hex("#3a2618"));
        for (var x = 40f; x < 214; x += 12)
        {
            canvas.Draw(new Capsule(x, 118, x + 2, 174, 0.8f), Rgb.Hex("#2a1a10"), 0.5f);
        }

        canvas.Draw(new Capsule(236, 110, 250, 96, 3), Rgb.Hex("#5a3a22"));
        canvas.Draw(new Circle(246, 100, 8), Rgb.Hex("#f0d0a0"));
        // The mark goes over the pale disc at the bow, centred on the same x of 246.
        PixelFont.DrawCentred(canvas, "?", 246, 94, 1.6f, Rgb.Hex("#5a3a22"));
        // The scaffold is drawn after the hull and so stands in front of it; the beam below ties
        // the three posts at their tops.
        foreach (var x in (float[])[60, 110, 160])
        {
            canvas.Draw(new Box(x, 60, x + 4, 176), Rgb.Hex("#4a3422"));
        }

        canvas.Draw(new Box(56, 60, 168, 64), Rgb.Hex("#4a3422"));
        // The arm starts where the beam ends, at 168, and the rope hangs straight down from its
        // tip at (200, 30).
        canvas.Draw(new Capsule(168, 62, 200, 30, 2.5f), Rgb.Hex("#4a3422"));
        canvas.Draw(new Capsule(200, 30, 200, 80, 0.8f), Rgb.Hex("#2a2420"));
    }

    private static void Tavern(Canvas canvas, Prng random)
    {
        var sky = Rgb.Hex("#1a1f30");
        NightSky(canvas, random, Rgb.Hex("#0a0d18"), sky);
        SceneKit.Water(canvas, random, 214, S, S, Rgb.Hex("#142230"), SceneKit.WarmLight);
        // Roof and walls are uneven polygons, not a House, so that the building leans; its foot at
        // 214 meets the water's edge.
        canvas.Draw(new Polygon((34, 92), (214, 80), (176, 38), (70, 46)), Rgb.Hex("#2a1e22"));
        canvas.Draw(new Polygon((40, 92), (212, 82), (220, 214), (32, 214)), Rgb.Hex("#5a6a5a"));
        SceneKit.Windows(canvas, random, 50, 96, 204, 150, 3, 1, 0.8f);
        canvas.Draw(Box.At(56, 160, 48, 40, 3), SceneKit.WarmLight);
        canvas.Draw(Box.At(146, 156, 36, 58, 12), Rgb.Hex("#2b1a14"));
        canvas.Draw(new Capsule(20, 70, 60, 70, 2), Rgb.Hex("#2a2420"));
        canvas.Draw(Box.At(8, 72, 44, 30, 4), Rgb.Hex("#2f3a2a"));
        for (var i = 0; i < 5; i++)
        {
            var x = 14 + (i * 7f);
            // Strokes alternate between falling from 82 to 92 and rising back, and each starts
            // where the last one ended, so the five join into one zigzag inside the sign.
            canvas.Draw(new Capsule(x, 87 + (i % 2 == 0 ? -5 : 5), x + 7, 87 + (i % 2 == 0 ? 5 : -5), 2.2f), Rgb.Hex("#a8c060"));
        }

        SceneKit.Lantern(canvas, 128, 170);
    }

    private static void LimeKiln(Canvas canvas, Prng random)
    {
        var sky = Rgb.Hex("#2a2a48");
        NightSky(canvas, random, Rgb.Hex("#0e0e20"), sky);
        SceneKit.Moon(canvas, 60, 50, 15, sky);
        SceneKit.Water(canvas, random, 200, S, S, Rgb.Hex("#1a2234"), Rgb.Hex("#c8d0e0"));
        // The bank follows the water and ends at 200, exactly where the water begins.
        canvas.Draw(new Polygon((0, 200), (0, 150), (90, 140), (180, 150), (256, 176), (256, 200)), Rgb.Hex("#2a3020"));
        // The kiln tapers from 96 units at its base to 64 at the top.
        canvas.Draw(new Polygon((92, 150), (188, 150), (172, 64), (108, 64)), Rgb.Hex("#8a8478"));
        for (var y = 70f; y < 150; y += 12)
        {
            canvas.Draw(new Capsule(100, y, 180, y, 0.7f), Rgb.Hex("#6a6458"), 0.6f);
        }

        canvas.Draw(Box.At(122, 112, 36, 38, 16), Rgb.Hex("#1a1410"));
        // The glow lies over the dark mouth, so the fire seems to be inside it.
        canvas.Draw(new Circle(140, 132, 16), SceneKit.WarmLight, 0.25f);
        for (var i = 0; i < 6; i++)
        {
            // Each puff moves 8 right and 8 up, grows by 2 and fades by 0.03: the first has radius
            // 8 and opacity 0.25, the sixth radius 18 and opacity 0.10.
            canvas.Draw(new Circle(140 + (i * 8), 52 - (i * 8), 8 + (i * 2)), Rgb.Hex("#b0b0b8"), 0.25f - (i * 0.03f));
        }
    }

    private static void Office(Canvas canvas, Prng random)
    {
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#3a4a52"), 256, Rgb.Hex("#1a2226")));
        // As in the study, one box serves as both glass and rain area, and the bar drawn later
        // covers the streaks.
        var pane = Box.At(30, 30, 110, 90, 2);
        canvas.Draw(pane, Rgb.Hex("#202c40"));
        SceneKit.RainInWindow(canvas, random, 18, pane, 3);
        canvas.Draw(new Box(84, 30, 88, 120), Rgb.Hex("#2a3438"));
        canvas.Draw(Box.At(20, 160, 216, 20, 3), Rgb.Hex("#5a3a26"));
        canvas.Draw(new Box(30, 180, 44, 256), Rgb.Hex("#3a2418"));
        canvas.Draw(new Box(212, 180, 226, 256), Rgb.Hex("#3a2418"));
        canvas.Draw(Box.At(170, 120, 50, 40, 3), Rgb.Hex("#e8dcc0"));
        canvas.Draw(new Circle(200, 110, 34), SceneKit.WarmLight, 0.15f);
        canvas.Draw(new Polygon((60, 160), (90, 160), (84, 140), (66, 140)), Rgb.Hex("#2a5a4a"));
        // A radius of 35 on a 70-unit square gives a full circle centred on (185, 65), the point
        // where both clock hands start.
        canvas.Draw(Box.At(150, 30, 70, 70, 35), Rgb.Hex("#d8d0b8"));
        canvas.Draw(new Capsule(185, 65, 185, 42, 2), Rgb.Hex("#2a2420"));
        canvas.Draw(new Capsule(185, 65, 200, 70, 2), Rgb.Hex("#2a2420"));
    }
}
