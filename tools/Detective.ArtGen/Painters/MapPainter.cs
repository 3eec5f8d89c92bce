/*
 * Builds four finished pictures, each by a public method that makes its own canvas, paints it from
 * the ground up and returns it. Later shapes cover earlier ones, so ground and water come first,
 * then roads, buildings and trees, with the title plate near the end. Town and Harbour share Coast
 * for the shoreline, while HallPlan draws its walls with Room and then cuts them with Door. Random
 * detail comes from generators seeded with fixed text, so the order of random calls is part of
 * each picture.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>
/// The story maps, in the map screen's own units (1080 × 1740): a marker placed at (x, y) points its
/// arrow at (x + 150, y + 170), so each place below notes the tip its marker aims at.
/// </summary>
public static class MapPainter
{
    /// <summary>
    /// Scene coordinates are written out as plain numbers, so changing these two resizes the canvas
    /// without moving what is drawn on it.
    /// </summary>
    public const int Width = 1080;
    public const int Height = 1740;

    private static readonly Rgb Grass = Rgb.Hex("#7c9a5c");
    private static readonly Rgb Leaves = Rgb.Hex("#3e6a34");
    private static readonly Rgb Slate = Rgb.Hex("#5a5e6a");
    private static readonly Rgb Tile = Rgb.Hex("#a85a3a");

    /// <summary>Marrowby. Tips: Wrenfield Hall (300, 420), Boathouse (725, 455), Apothecary (530, 885), Anchor Inn (360, 1300), Fish Market (760, 1240).</summary>
    public static Canvas Town()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("marrowby");
        canvas.Fill(LinearGradient.Vertical(0, Grass.Shade(0.05f), Height, Grass.Shade(-0.08f)));
        canvas.Grain(new ValueNoise("marrowby fields"), 70, 0.06f, 4);
        // Each tuple is a corner and a size, not two corners: the first field runs from (620, 560)
        // to (840, 710).
        foreach (var (x, y, w, h) in new (float, float, float, float)[] { (620, 560, 220, 150), (860, 520, 200, 230), (40, 660, 160, 220), (880, 980, 190, 200) })
        {
            canvas.Draw(Box.At(x, y, w, h, 6), Grass.Shade(random.Range(-0.12f, 0.1f)));
        }

        // The coast goes down before the stream, whose last point (600, 1440) lies just past the
        // waterline there, at about y 1427. The stream therefore cuts through the sand instead of
        // being covered by it.
        Coast(canvas, random, [(0, 1470), (200, 1440), (420, 1468), (640, 1418), (840, 1362), (1080, 1330)]);
        canvas.Draw(new Ellipse(810, 360, 190, 105), MapKit.Water.Shade(0.05f));
        canvas.Draw(new Ellipse(810, 360, 190, 105), MapKit.Water.Shade(0.3f), 0.2f);
        // Both streams have one end inside the pond's ellipse, so no strip of grass shows between
        // them and the pond.
        MapKit.Stream(canvas, 30, (800, 460), (770, 700), (650, 1000), (610, 1250), (600, 1440));
        MapKit.Stream(canvas, 22, (1000, 260), (960, 300));

        canvas.Draw(Box.At(120, 140, 390, 480, 30), Grass.Shade(0.12f));
        canvas.Draw(Box.At(120, 140, 390, 480, 30), Leaves.Shade(-0.2f), 0.12f);
        canvas.Draw(Box.At(170, 470, 120, 110, 8), Grass.Shade(0.2f));
        // Five rows, at x 180 to 268; the last ends at 276, inside the bed's right edge at 290.
        for (var hx = 180f; hx < 290; hx += 22)
        {
            canvas.Draw(new Box(hx, 480, hx + 8, 570), Leaves.Shade(-0.1f));
        }

        MapKit.Road(canvas, 30, MapKit.RoadColour, (300, 420), (330, 560), (540, 640));
        MapKit.Road(canvas, 36, MapKit.RoadColour, (540, 620), (540, 1330));
        MapKit.Road(canvas, 32, MapKit.RoadColour, (150, 965), (980, 900));
        MapKit.Road(canvas, 36, MapKit.RoadColour, (100, 1330), (1000, 1298));
        MapKit.Road(canvas, 24, MapKit.RoadColour, (540, 700), (726, 470));
        // These patches sit where the stream meets the two cross roads, near (681, 924) and (607,
        // 1312), and must follow both the Stream and Road calls to show on top.
        canvas.Draw(Box.At(620, 910, 70, 40, 4), Rgb.Hex("#8a7a64"));
        canvas.Draw(Box.At(587, 1260, 46, 70, 4), Rgb.Hex("#8a7a64"));

        MapKit.Roof(canvas, 170, 250, 260, 110, Slate);
        // The wings overlap the ends of the main block and are taller than wide, so Roof turns
        // their ridges upright, across the block's own.
        MapKit.Roof(canvas, 150, 230, 60, 170, Slate.Shade(-0.05f));
        MapKit.Roof(canvas, 390, 230, 60, 170, Slate.Shade(-0.05f));
        canvas.Draw(Box.At(280, 360, 40, 40, 4), Slate.Shade(-0.25f));
        // Trees come after the roofs because crowns may overhang them: a centre at y 215 with
        // radius 30 reaches 245, past the top of the wings at 230.
        MapKit.Woods(canvas, random, 130, 150, 500, 215, 14, Leaves);
        MapKit.Woods(canvas, random, 130, 400, 160, 610, 6, Leaves);
        MapKit.Woods(canvas, random, 460, 400, 500, 610, 6, Leaves);
        MapKit.Woods(canvas, random, 600, 220, 1040, 260, 12, Leaves);
        MapKit.Woods(canvas, random, 880, 420, 1060, 500, 8, Leaves);
        MapKit.Woods(canvas, random, 20, 300, 100, 900, 12, Leaves);
        MapKit.Roof(canvas, 688, 398, 74, 50, Rgb.Hex("#6a4a30"));
        MapKit.Pier(canvas, 716, 370, 18, 40);

        // The third house starts at 784 and ends by 840, which leaves room for the single roof at
        // 850. The next terrace starts at 1000, below the cross road.
        MapKit.Terrace(canvas, random, 458, 660, 3, 62, true, Tile);
        MapKit.Roof(canvas, 458, 850, 62, 66, Rgb.Hex("#2e6a4e"));
        MapKit.Terrace(canvas, random, 458, 1000, 5, 62, true, Tile);
        MapKit.Terrace(canvas, random, 566, 660, 4, 62, true, Tile);
        MapKit.Terrace(canvas, random, 566, 1000, 4, 62, true, Tile);
        MapKit.Terrace(canvas, random, 190, 860, 4, 66, false, Tile);
        MapKit.Terrace(canvas, random, 640, 820, 3, 66, false, Tile);
        MapKit.Roof(canvas, 220, 1000, 110, 70, Rgb.Hex("#3a4a7a"));
        MapKit.Roof(canvas, 790, 730, 60, 130, Slate);
        // Laid across the upright roof before it, this one completes a cross-shaped building.
        MapKit.Roof(canvas, 760, 770, 120, 50, Slate);
        canvas.Draw(new Circle(820, 720, 16), Slate.Shade(-0.3f));
        MapKit.Terrace(canvas, random, 150, 1190, 2, 70, false, Tile);
        MapKit.Roof(canvas, 300, 1210, 120, 78, Rgb.Hex("#8a2a22"));
        MapKit.Terrace(canvas, random, 440, 1200, 1, 70, false, Tile);
        MapKit.Terrace(canvas, random, 860, 1180, 2, 80, false, Tile);

        canvas.Draw(Box.At(670, 1140, 180, 110, 6), Rgb.Hex("#c8b898"));
        var awnings = new[] { Rgb.Hex("#b8322a"), Rgb.Hex("#2a5a8a"), Rgb.Hex("#c8a030"), Rgb.Hex("#2a7a4a") };
        for (var i = 0; i < 4; i++)
        {
            var x = 684 + (i * 42);
            canvas.Draw(Box.At(x, 1156, 32, 30, 2), awnings[i]);
            // The second row is shifted by two colours, using indices 2, 3, 0, 1, so no column
            // repeats its own colour.
            canvas.Draw(Box.At(x, 1200, 32, 30, 2), awnings[(i + 2) % 4]);
        }

        // Both piers start a little above the waterline, here at 1400 against 1418, so they stay
        // joined to the land.
        MapKit.Pier(canvas, 640, 1400, 26, 170);
        MapKit.Pier(canvas, 880, 1345, 26, 200);
        MapKit.Boat(canvas, 700, 1500, 60, 1.3f, Rgb.Hex("#6a3a22"));
        MapKit.Boat(canvas, 820, 1460, 50, 1.6f, Rgb.Hex("#2a4a6a"));
        MapKit.Boat(canvas, 960, 1560, 170, 0.2f, Rgb.Hex("#3a2a22"));
        canvas.Draw(new Capsule(930, 1550, 990, 1562, 2), Rgb.Hex("#efe9dc"));
        MapKit.TitlePlate(canvas, 300, 1560, "MARROWBY", "ON THE WREN ESTUARY");
        MapKit.Compass(canvas, 985, 120, 52);
        return canvas;
    }

    /// <summary>Wrenfield Hall, ground floor. Tips: Study (320, 540), Drawing Room (760, 540), Leave the Hall (540, 1470).</summary>
    public static Canvas HallPlan()
    {
        var canvas = new Canvas(Width, Height);
        var paper = Rgb.Hex("#1e3a5e");
        var line = Rgb.Hex("#dce8f4");
        // Plain paper: a grid of hairlines breaks up into a few stray seams once the plan is drawn scaled down.
        canvas.Fill(LinearGradient.Vertical(0, paper.Shade(0.05f), Height, paper.Shade(-0.15f)));

        canvas.Draw(Box.At(120, 180, 400, 110, 4), Rgb.Hex("#2e5a3e"), 0.8f);
        // Nine circles, from x 140 to 508; with radius 12 the last just touches the strip's right
        // edge at 520.
        for (var x = 140f; x < 520; x += 46)
        {
            canvas.Draw(new Circle(x, 206, 12), Rgb.Hex("#4a8a5a"));
        }

        Room(canvas, line, 120, 300, 400, 400);
        Room(canvas, line, 560, 300, 400, 400);
        // Neighbouring rooms use the same edge coordinate, such as x 320, so their wall bands
        // coincide and read as one wall.
        Room(canvas, line, 120, 740, 200, 460);
        Room(canvas, line, 320, 740, 440, 460);
        Room(canvas, line, 760, 740, 200, 460);
        Room(canvas, line, 440, 1200, 200, 180);
        // Doors must follow every Room call, since a room drawn later would paint its wall back
        // over the gap.
        Door(canvas, paper, 300, 300, true);
        Door(canvas, paper, 400, 700, true);
        Door(canvas, paper, 700, 700, true);
        Door(canvas, paper, 320, 960, false);
        Door(canvas, paper, 760, 960, false);
        Door(canvas, paper, 540, 1200, true);
        Door(canvas, paper, 540, 1380, true);

        canvas.Draw(Box.At(200, 420, 170, 80, 4), line, 0.35f);
        canvas.Draw(Box.At(250, 510, 60, 40, 10), line, 0.25f);
        canvas.Draw(Box.At(140, 600, 100, 20, 2), Rgb.Hex("#e8804a"), 0.6f);
        canvas.Draw(Box.At(600, 360, 170, 150, 60), line, 0.3f);
        canvas.Draw(Box.At(640, 520, 80, 24, 4), line, 0.25f);
        canvas.Draw(Box.At(150, 820, 140, 300, 14), line, 0.25f);
        // Ten strips, 18 high and 26 apart, leave gaps of 8 and end at y 1052.
        for (var s = 0; s < 10; s++)
        {
            canvas.Draw(Box.At(480, 800 + (s * 26), 120, 18, 2), line, 0.25f);
        }

        canvas.Draw(Box.At(800, 820, 120, 60, 4), line, 0.25f);
        // The path is as wide as the door gap, and its rounded start reaches up through the
        // doorway at y 1380. The plate below comes later, so it covers the path.
        MapKit.Road(canvas, 60, Rgb.Hex("#8a8478"), (540, 1390), (540, 1740));
        MapKit.TitlePlate(canvas, 540, 1560, "WRENFIELD HALL", "GROUND FLOOR");
        return canvas;
    }

    /// <summary>The boathouse on the mill pond. Tip: Back to Marrowby (540, 1470).</summary>
    public static Canvas BoathousePlan()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("boathouse plan");
        var plank = Rgb.Hex("#6a4a30");
        canvas.Fill(MapKit.Water.Shade(-0.35f));
        canvas.Grain(new ValueNoise("pond"), 90, 0.05f, 3);
        canvas.Draw(Box.At(140, 200, 800, 1200, 8), plank.Shade(-0.45f));
        canvas.Draw(Box.At(160, 220, 760, 1160, 6), plank);
        for (var y = 230f; y < 1380; y += 24)
        {
            canvas.Draw(new Box(160, y, 920, y + 2), plank.Shade(-0.3f));
        }

        // The water starts at y 200, the outer edge of the building, so it cuts through the boards
        // and the top wall and opens onto the pond. It has to follow the plank lines.
        canvas.Draw(Box.At(400, 200, 280, 1000, 6), MapKit.Water.Shade(-0.2f));
        // The angle is a quarter turn in radians, which stands the boat upright. With its rounded
        // ends it spans y 389 to 891, well inside the slot.
        MapKit.Boat(canvas, 540, 640, 380, 1.5708f, Rgb.Hex("#8a5a32"));
        canvas.Draw(Box.At(200, 300, 150, 60, 4), plank.Shade(0.2f));
        canvas.Draw(Box.At(700, 900, 180, 220, 30), Rgb.Hex("#5a6a4a"));
        canvas.Draw(Box.At(720, 920, 140, 180, 24), Rgb.Hex("#6a7a5a"));
        // Rings 6 units apart, each nudged sideways by up to 10 and slightly see-through, build up
        // a loose coil.
        for (var i = 0; i < 8; i++)
        {
            canvas.Draw(new Ring(260 + random.Range(-10, 10), 1000 + (i * 6), 40, 6), Rgb.Hex("#a8885a"), 0.7f);
        }

        canvas.Draw(Box.At(470, 1360, 140, 40, 4), plank.Shade(0.25f));
        MapKit.Road(canvas, 70, Rgb.Hex("#8a7a5a"), (540, 1400), (540, 1740));
        // The plate ends at y 190 and its shadow at 198, just above the building at 200.
        MapKit.TitlePlate(canvas, 540, 40, "THE OLD BOATHOUSE", "MILL POND");
        return canvas;
    }

    /// <summary>Saltmere. Tips: Mags Tully (240, 720), Penhallow Yard (300, 1250), Crooked Eel (720, 1190), Old Lime Kiln (820, 360).</summary>
    public static Canvas Harbour()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("saltmere");
        var heath = Rgb.Hex("#8a9a62");
        canvas.Fill(LinearGradient.Vertical(0, heath.Shade(-0.1f), Height, heath.Shade(0.05f)));
        canvas.Grain(new ValueNoise("saltmere heath"), 70, 0.06f, 4);
        canvas.Draw(new Polygon((560, 0), (1080, 0), (1080, 700), (960, 620), (880, 470), (700, 420), (600, 260)), Rgb.Hex("#8a8070"));
        // This smaller polygon covers all but the left and lower rim of the one before, which
        // stays visible as a darker edge.
        canvas.Draw(new Polygon((600, 0), (1080, 0), (1080, 640), (970, 580), (900, 440), (720, 390), (640, 240)), Rgb.Hex("#9aa070"));
        Coast(canvas, random, [(0, 1360), (180, 1330), (300, 1380), (420, 1250), (760, 1230), (860, 1300), (1080, 1280)]);
        canvas.Draw(Box.At(420, 1240, 340, 40, 6), Rgb.Hex("#7a7468"));
        // The arm starts on the shore point (860, 1300), so it joins the land, and ends at the
        // centre of the two circles.
        canvas.Draw(new Capsule(860, 1300, 700, 1560, 20), Rgb.Hex("#7a7468"));
        canvas.Draw(new Circle(700, 1560, 30), Rgb.Hex("#d8d0c0"));
        canvas.Draw(new Circle(700, 1560, 14), Rgb.Hex("#c8402a"));

        MapKit.Road(canvas, 34, MapKit.RoadColour, (120, 1060), (980, 1040));
        // The branch roads start within the main road's band, so their rounded ends leave no gap
        // at the junctions.
        MapKit.Road(canvas, 30, MapKit.RoadColour, (560, 1060), (560, 1240));
        MapKit.Road(canvas, 26, MapKit.RoadColour, (560, 1060), (610, 820), (700, 640), (760, 470), (820, 360));
        MapKit.Road(canvas, 26, MapKit.RoadColour, (300, 1060), (300, 1240));
        MapKit.Road(canvas, 22, MapKit.RoadColour, (240, 1060), (250, 500));

        MapKit.Roof(canvas, 150, 460, 70, 560, Rgb.Hex("#7a5a3a"));
        // Thirteen dots run along x 185, the middle of the roof, from y 480 to 960.
        for (var y = 480f; y < 1000; y += 40)
        {
            canvas.Draw(new Circle(185, y, 8), Rgb.Hex("#c8a870"), 0.8f);
        }

        // The slope widens from 100 to 160 units and runs to y 1420, past the waterline, so it
        // must be drawn after Coast. The ellipse on it spans y 1180 to 1400 and fits inside.
        canvas.Draw(new Polygon((230, 1170), (330, 1170), (360, 1420), (200, 1420)), Rgb.Hex("#8a7a60"));
        canvas.Draw(new Ellipse(280, 1290, 40, 110), Rgb.Hex("#5a3a22"));
        MapKit.Roof(canvas, 120, 1120, 90, 90, Slate);
        MapKit.Roof(canvas, 350, 1110, 70, 60, Slate);
        MapKit.Terrace(canvas, random, 380, 880, 5, 70, false, Tile);
        MapKit.Terrace(canvas, random, 380, 1110, 2, 70, false, Tile);
        MapKit.Terrace(canvas, random, 620, 880, 1, 70, false, Tile);
        MapKit.Roof(canvas, 640, 1110, 120, 74, Rgb.Hex("#4a6a5a"));
        MapKit.Terrace(canvas, random, 790, 1110, 2, 80, false, Tile);
        MapKit.Terrace(canvas, random, 720, 880, 3, 80, false, Tile);
        canvas.Draw(new Circle(820, 300, 44), Rgb.Hex("#b0a898"));
        canvas.Draw(new Circle(820, 300, 22), Rgb.Hex("#3a2a22"));
        // Each puff moves right and up and grows, from radius 20 at (850, 260) to 44 at (954,
        // 164). Low opacity lets overlaps build up.
        for (var i = 0; i < 5; i++)
        {
            canvas.Draw(new Circle(850 + (i * 26), 260 - (i * 24), 20 + (i * 6)), Rgb.Hex("#e8e8f0"), 0.22f);
        }

        MapKit.Woods(canvas, random, 20, 80, 520, 400, 26, Leaves);
        MapKit.Woods(canvas, random, 300, 500, 520, 800, 10, Leaves);
        MapKit.Pier(canvas, 480, 1280, 24, 160);
        MapKit.Boat(canvas, 560, 1380, 90, 1.2f, Rgb.Hex("#2a4a6a"));
        MapKit.Boat(canvas, 640, 1330, 60, 1.8f, Rgb.Hex("#6a3a22"));
        MapKit.TitlePlate(canvas, 360, 1560, "SALTMERE", "FISHING HARBOUR");
        MapKit.Compass(canvas, 100, 120, 52);
        return canvas;
    }

    /// <summary>
    /// The shore must run from x 0 to Width, left to right, because the two bottom corners are
    /// appended right first, then left, to close the polygon. Another order would make its edges
    /// cross.
    /// </summary>
    private static void Coast(Canvas canvas, Prng random, (float X, float Y)[] shore)
    {
        // Sand is the same outline raised by 22 units; the sea then covers everything below the
        // true shoreline and leaves a 22-unit beach.
        var sand = shore.Select(p => (p.X, p.Y - 22)).Concat([(Width, Height), (0, Height)]).ToArray();
        canvas.Draw(new Polygon(sand), Rgb.Hex("#d8c894"));
        var sea = shore.Concat([(Width, Height), (0, Height)]).ToArray();
        canvas.Draw(new Polygon(sea), LinearGradient.Vertical(1250, MapKit.Water.Shade(0.08f), Height, MapKit.Water.Shade(-0.25f)));
        for (var i = 0; i < 40; i++)
        {
            var x = random.Range(0, Width);
            var y = random.Range(1440, Height);
            canvas.Draw(new Capsule(x, y, x + random.Range(20, 60), y, 1.5f), Rgb.White, 0.2f);
        }
    }

    /// <summary>
    /// Subtracting the inner box leaves a wall 12 units thick, centred on the given rectangle, and
    /// keeps the background visible inside.
    /// </summary>
    private static void Room(Canvas canvas, Rgb line, float x, float y, float width, float height)
    {
        canvas.Draw(new Difference(Box.At(x - 6, y - 6, width + 12, height + 12), Box.At(x + 6, y + 6, width - 12, height - 12)), line);
    }

    /// <summary>
    /// Covers 60 units of wall with paper colour. The bar is 16 deep against a 12-unit wall, so it
    /// hides the line completely, provided (x, y) lies on the wall's centre line; horizontal refers
    /// to the wall's direction.
    /// </summary>
    private static void Door(Canvas canvas, Rgb paper, float x, float y, bool horizontal)
    {
        canvas.Draw(horizontal ? new Box(x - 30, y - 8, x + 30, y + 8) : new Box(x - 8, y - 30, x + 8, y + 30), paper);
    }
}
