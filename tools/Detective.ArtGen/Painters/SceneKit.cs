/*
 * Layers simple shapes on a canvas the caller owns, so later calls paint over earlier ones and
 * scenes are built from back to front. Y grows downwards. Methods that take a Prng advance it as
 * they draw, so adding, removing or reordering a random draw changes what later calls get from the
 * same generator.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Pieces that scenes, covers and video frames are built from: skies, moons, houses, windows, trees, water, rain.</summary>
public static class SceneKit
{
    /// <summary>
    /// Lit panes and lantern glass share this colour with the glows and firelight in ScenePainter,
    /// so a change here shifts them together.
    /// </summary>
    public static readonly Rgb WarmLight = Rgb.Hex("#f2c35e");

    public static void Moon(Canvas canvas, float x, float y, float r, Rgb sky)
    {
        // The halo fades out to the sky colour passed in, so that colour has to match the backdrop
        // or the halo's rim shows.
        canvas.Draw(new Circle(x, y, r * 3), new RadialGradient(x, y, r * 3, sky.Shade(0.25f), sky), 0.6f);
        canvas.Draw(new Circle(x, y, r), Rgb.Hex("#f4efd8"));
        canvas.Draw(new Circle(x - (r * 0.3f), y + (r * 0.2f), r * 0.22f), Rgb.Hex("#ddd6b8"));
        canvas.Draw(new Circle(x + (r * 0.35f), y - (r * 0.3f), r * 0.15f), Rgb.Hex("#ddd6b8"));
    }

    public static void Stars(Canvas canvas, Prng random, int count, float width, float height)
    {
        for (var i = 0; i < count; i++)
        {
            canvas.Draw(new Circle(random.Range(0, width), random.Range(0, height), random.Range(0.5f, 1.3f)), Rgb.White, random.Range(0.4f, 0.9f));
        }
    }

    /// <summary>A house front with a gabled roof and a grid of windows, some lit.</summary>
    public static void House(Canvas canvas, Prng random, float x0, float y0, float x1, float y1, Rgb wall, Rgb roof, float roofHeight, int columns, int rows, float lit)
    {
        // Y0 is the eaves line: the roof rises from it by roofHeight and overhangs the wall by 4
        // units on each side.
        canvas.Draw(new Polygon((x0 - 4, y0), (x1 + 4, y0), ((x0 + x1) / 2, y0 - roofHeight)), roof);
        canvas.Draw(new Box(x0, y0, x1, y1), LinearGradient.Vertical(y0, wall.Shade(0.08f), y1, wall.Shade(-0.15f)));
        Windows(canvas, random, x0, y0, x1, y1, columns, rows, lit);
    }

    public static void Windows(Canvas canvas, Prng random, float x0, float y0, float x1, float y1, int columns, int rows, float lit)
    {
        var cellW = (x1 - x0) / columns;
        var cellH = (y1 - y0) / rows;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Margins of 0.28 on both sides of a 0.44 pane centre it in its cell. A wall from
                // 82 to 174 with 4 columns has cells 23 wide, so the first pane spans 88.44 to
                // 98.56.
                var wx = x0 + (c * cellW) + (cellW * 0.28f);
                var wy = y0 + (r * cellH) + (cellH * 0.22f);
                // One draw is made per pane whether it ends up lit or dark.
                var on = random.Chance(lit);
                canvas.Draw(Box.At(wx, wy, cellW * 0.44f, cellH * 0.56f, 1), on ? WarmLight : Rgb.Hex("#1b2030"));
                if (on)
                {
                    canvas.Draw(Box.At(wx - 3, wy - 3, (cellW * 0.44f) + 6, (cellH * 0.56f) + 6, 4), WarmLight, 0.18f);
                }
            }
        }
    }

    public static void Tree(Canvas canvas, float x, float baseY, float size, Rgb leaves)
    {
        // The trunk goes first so the leaves hide its top. The crown reaches about 1.17 times size
        // above baseY.
        canvas.Draw(new Box(x - (size * 0.08f), baseY - (size * 0.5f), x + (size * 0.08f), baseY), leaves.Shade(-0.4f));
        canvas.Draw(new Circle(x, baseY - (size * 0.75f), size * 0.42f), leaves);
        canvas.Draw(new Circle(x - (size * 0.28f), baseY - (size * 0.55f), size * 0.3f), leaves.Shade(-0.1f));
        canvas.Draw(new Circle(x + (size * 0.28f), baseY - (size * 0.58f), size * 0.3f), leaves.Shade(0.06f));
    }

    /// <summary>Still water with bands of reflected light.</summary>
    public static void Water(Canvas canvas, Prng random, float top, float width, float height, Rgb water, Rgb glint)
    {
        // Here height is the y of the bottom edge, not the depth of the water.
        canvas.Draw(new Box(0, top, width, height), LinearGradient.Vertical(top, water.Shade(0.1f), height, water.Shade(-0.3f)));
        for (var i = 0; i < 26; i++)
        {
            var y = random.Range(top + 4, height);
            var x = random.Range(0, width);
            var length = random.Range(8, 40);
            canvas.Draw(new Capsule(x, y, x + length, y, 0.9f), glint, random.Range(0.15f, 0.45f));
        }
    }

    /// <summary>Rain over a whole outdoor frame.</summary>
    public static void Rain(Canvas canvas, Prng random, int drops, float width, float height, float slant, float phase)
    {
        for (var i = 0; i < drops; i++)
        {
            var x = random.Range(-20, width);
            // Adding phase moves the drops down and the remainder wraps them to the top: with
            // height 256, a drop at 250 and phase 10 lands at 4.
            var y = (random.Range(0, height) + phase) % height;
            canvas.Draw(new Capsule(x, y, x + slant, y + 14, 0.6f), Rgb.Hex("#aab8d0"), 0.35f);
        }
    }

    /// <summary>Rain seen through a window: every streak stays inside the pane, so none falls on the room's wall.</summary>
    public static void RainInWindow(Canvas canvas, Prng random, int drops, Box pane, float slant)
    {
        const float Streak = 14;
        for (var i = 0; i < drops; i++)
        {
            // The slant is taken off the side the streak leans towards. A pane from 150 to 228
            // with slant 4 starts streaks between 152 and 222, so they end by 226.
            var x = random.Range(pane.X0 + 2 + Math.Max(0, -slant), pane.X1 - 2 - Math.Max(0, slant));
            // The 2-unit margin also covers the streak's 0.6 radius; the pane must be taller than
            // 18 units to leave a range.
            var y = random.Range(pane.Y0 + 2, pane.Y1 - 2 - Streak);
            canvas.Draw(new Capsule(x, y, x + slant, y + Streak, 0.6f), Rgb.Hex("#aab8d0"), 0.35f);
        }
    }

    public static void Lantern(Canvas canvas, float x, float y)
    {
        canvas.Draw(new Circle(x, y, 22), WarmLight, 0.12f);
        canvas.Draw(new Box(x - 5, y - 8, x + 5, y + 8, 2), WarmLight);
        canvas.Draw(new Box(x - 6, y - 11, x + 6, y - 8), Rgb.Hex("#2a2420"));
    }
}
