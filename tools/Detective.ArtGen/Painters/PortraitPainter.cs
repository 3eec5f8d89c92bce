/*
 * Turns a Sitter's colours and choices into a square portrait through Paint, the one public entry
 * point. Paint creates the canvas and passes it to private helpers in back-to-front order: body,
 * face, hair, hat, then monogram, with neck, head and glasses drawn in between. The helpers keep
 * no state and return nothing; they only add layers, so moving a call changes what covers what.
 * Positions are in a 256-unit design space that the canvas scales to the requested size.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>
/// Head-and-shoulders portraits, designed 256 units across: a lit backdrop, the coat and neckwear,
/// a simple face, hair, hat and a monogram, so each person reads apart even at list-row size.
/// </summary>
public static class PortraitPainter
{
    /// <summary>
    /// The face's centre line. Paired features are placed at equal offsets either side of it, often
    /// multiplied by HeadWidth so that they move with the head's edge.
    /// </summary>
    private const float Cx = 128;
    private static readonly Rgb Ink = Rgb.Hex("#241a16");
    private static readonly Rgb Linen = Rgb.Hex("#efe9dc");
    private static readonly Rgb Brass = Rgb.Hex("#d1a640");

    public static Canvas Paint(Sitter sitter, int size, string seed)
    {
        // The float divisor keeps fractions: size 128 gives a unit of 0.5, where integer division
        // would give 0.
        var canvas = new Canvas(size, size) { Unit = size / 256f };
        canvas.Fill(LinearGradient.Vertical(0, sitter.BackgroundTop, 256, sitter.BackgroundBottom));
        canvas.Draw(new Circle(Cx, 110, 120), new RadialGradient(Cx, 110, 120, sitter.BackgroundTop.Shade(0.3f), sitter.BackgroundTop), 0.55f);
        var hw = sitter.HeadWidth;
        // Only the mass behind the head is drawn here, before the body and face cover its middle.
        // Hair adds the front locks later.
        if (sitter.HairStyle == HairStyle.Long)
        {
            canvas.Draw(new Ellipse(Cx, 142, 54 * hw, 80), sitter.Hair.Shade(-0.12f));
        }

        // The back of the scarf follows the same split, with Hat drawing the front. Without a
        // HatColour this part takes the coat's colour.
        if (sitter.Headwear == Headwear.Headscarf)
        {
            canvas.Draw(new Ellipse(Cx, 150, 56 * hw, 60), (sitter.HatColour ?? sitter.Coat).Shade(-0.15f));
        }

        Body(canvas, sitter);
        // The neck goes over the clothes, hiding the middle of a collar, and under the head, which
        // covers its top.
        canvas.Draw(new Box(Cx - 17, 140, Cx + 17, 186, 6), sitter.Skin.Shade(-0.18f));
        // Ears are centred on the head's edge, 41 × HeadWidth from the middle, so the head drawn
        // next hides their inner halves.
        canvas.Draw(new Ellipse(Cx - (41 * hw), 118, 7, 11), sitter.Skin.Shade(-0.06f));
        canvas.Draw(new Ellipse(Cx + (41 * hw), 118, 7, 11), sitter.Skin.Shade(-0.06f));
        // The gradient's centre sits up and left of the face's, so the light seems to fall from
        // that side.
        canvas.Draw(new Ellipse(Cx, 112, 41 * hw, 51), new RadialGradient(Cx - 14, 96, 70, sitter.Skin.Shade(0.12f), sitter.Skin.Shade(-0.1f)));
        Face(canvas, sitter);
        Hair(canvas, sitter);
        if (sitter.Glasses)
        {
            var frame = Rgb.Hex("#5a4628");
            // The lenses use the same 16 × HeadWidth offset as the eyes in Face, so the two must
            // change together. At HeadWidth 1 the bridge ends 6 units from the middle, where the
            // lens rings begin.
            canvas.Draw(new Ring(Cx - (16 * hw), 114, 10, 2.4f), frame);
            canvas.Draw(new Ring(Cx + (16 * hw), 114, 10, 2.4f), frame);
            canvas.Draw(new Capsule(Cx - (6 * hw), 113, Cx + (6 * hw), 113, 1.4f), frame);
        }

        Hat(canvas, sitter);
        Monogram(canvas, sitter);
        // Vignette and grain come last so that they affect the monogram as well as the figure.
        canvas.Vignette(0.35f);
        canvas.Grain(new ValueNoise(seed), 5, 0.012f);
        return canvas;
    }

    private static void Body(Canvas canvas, Sitter sitter)
    {
        var coat = sitter.Coat;
        var width = 104 * sitter.Build;
        // The ellipse is centred below the 256-unit edge, so only its upper part shows, as
        // shoulders peaking at y 174. Build 1 gives a half-width of 104.
        canvas.Draw(new Ellipse(Cx, 262, width, 88), LinearGradient.Vertical(176, coat.Shade(0.1f), 256, coat.Shade(-0.3f)));
        var lapel = coat.Shade(-0.14f);
        switch (sitter.Neckwear)
        {
            case Neckwear.Shirt:
                ShirtFront(canvas);
                Lapels(canvas, lapel);
                break;
            case Neckwear.Cravat:
                ShirtFront(canvas);
                Lapels(canvas, lapel);
                // The folds follow the lapels so that they lie on top. The pin, from y 189 to 195,
                // stays clear of the neck, which Paint later draws down to 186.
                canvas.Draw(new Ellipse(Cx, 190, 15, 13), Linen.Shade(-0.05f));
                canvas.Draw(new Ellipse(Cx, 206, 10, 14), Linen.Shade(-0.1f));
                canvas.Draw(new Circle(Cx, 192, 3), Brass);
                break;
            case Neckwear.Tie:
                ShirtFront(canvas);
                canvas.Draw(new Polygon((Cx - 5, 182), (Cx + 5, 182), (Cx + 9, 232), (Cx, 244), (Cx - 9, 232)), Rgb.Hex("#7a2430"));
                canvas.Draw(new Box(Cx - 7, 176, Cx + 7, 186, 3), Rgb.Hex("#6a1e28"));
                // Lapels come after the tie here, so they cover its edges lower down: at y 232 the
                // tie starts at x 119 and the left lapel reaches about 124.
                Lapels(canvas, lapel);
                break;
            case Neckwear.Apron:
                canvas.Draw(new Ellipse(Cx, 180, 30, 12), Linen);
                canvas.Draw(new Box(Cx - 30, 196, Cx + 30, 262, 8), Linen.Shade(-0.04f));
                canvas.Draw(new Capsule(Cx - 28, 198, Cx - 52, 176, 5), Linen.Shade(-0.08f));
                canvas.Draw(new Capsule(Cx + 28, 198, Cx + 52, 176, 5), Linen.Shade(-0.08f));
                break;
            case Neckwear.Uniform:
                // This collar is 44 wide and the neck drawn over it 34, which leaves 5 units
                // showing on either side.
                canvas.Draw(new Box(Cx - 22, 160, Cx + 22, 186, 5), coat.Shade(-0.2f));
                canvas.Draw(new Box(Cx - 2, 186, Cx + 2, 256), coat.Shade(-0.25f));
                foreach (var y in (float[])[202, 224, 246])
                {
                    canvas.Draw(new Circle(Cx + 9, y, 4.5f), Brass);
                }

                canvas.Draw(new Box(Cx - 40, 178, Cx - 30, 190, 2), Brass, 0.9f);
                canvas.Draw(new Box(Cx + 30, 178, Cx + 40, 190, 2), Brass, 0.9f);
                break;
            case Neckwear.Shawl:
                canvas.Draw(new Ellipse(Cx, 178, 24, 10), Linen.Shade(-0.1f));
                // Cutting the lower ellipse out of the upper one leaves a band 24 units deep at
                // the middle, from y 174 to 198. Build widens the outside, while the opening stays
                // fixed.
                canvas.Draw(new Difference(new Ellipse(Cx, 250, 112 * sitter.Build, 76), new Ellipse(Cx, 284, 64, 86)), coat.Shade(0.22f));
                break;
            case Neckwear.Jumper:
                canvas.Draw(new Capsule(Cx - 20, 176, Cx + 20, 176, 12), coat.Shade(0.1f));
                // Eleven ribs, from x 68 to 188; these whole numbers are exact as floats, so the
                // last one is included.
                for (var x = Cx - 60; x <= Cx + 60; x += 12)
                {
                    canvas.Draw(new Capsule(x, 200, x, 256, 1.2f), coat.Shade(-0.1f), 0.6f);
                }

                break;
            case Neckwear.Trench:
                ShirtFront(canvas);
                canvas.Draw(new Polygon((Cx - 30, 150), (Cx - 4, 186), (Cx - 18, 232), (Cx - 66, 206)), coat.Shade(-0.1f));
                canvas.Draw(new Polygon((Cx + 30, 150), (Cx + 4, 186), (Cx + 18, 232), (Cx + 66, 206)), coat.Shade(-0.1f));
                // The belt's half-width of 100 matches the coat's at y 238 when Build is 1.
                canvas.Draw(new Box(Cx - 100, 238, Cx + 100, 248), coat.Shade(-0.25f));
                break;
        }
    }

    private static void ShirtFront(Canvas canvas) =>
        canvas.Draw(new Polygon((Cx - 24, 172), (Cx + 24, 172), (Cx, 226)), Linen);

    private static void Lapels(Canvas canvas, Rgb lapel)
    {
        // The inner edge runs just outside the shirt's slanted side, from x 102 to 126, so the
        // white V stays visible between the two lapels.
        canvas.Draw(new Polygon((Cx - 26, 172), (Cx - 2, 222), (Cx - 10, 256), (Cx - 74, 256)), lapel);
        canvas.Draw(new Polygon((Cx + 26, 172), (Cx + 2, 222), (Cx + 10, 256), (Cx + 74, 256)), lapel);
    }

    private static void Face(Canvas canvas, Sitter sitter)
    {
        var hw = sitter.HeadWidth;
        var brow = sitter.Hair.Shade(-0.25f);
        // Side is -1 or 1 and mirrors whatever it multiplies. At HeadWidth 1 the eyes land at x
        // 112 and 144.
        foreach (var side in (float[])[-1, 1])
        {
            var ex = Cx + (side * 16 * hw);
            canvas.Draw(new Ellipse(ex, 115, 5.5f, 4.2f), Linen, 0.9f);
            canvas.Draw(new Circle(ex, 115, 3.4f), Ink);
            // The glint's offset is not mirrored, so both eyes catch the light on the same side.
            canvas.Draw(new Circle(ex + 1.2f, 113.8f, 1.1f), Rgb.White, 0.8f);
            // Multiplying by side puts the higher end, y 102, next to the nose on both brows; the
            // outer end is 1.5 lower.
            canvas.Draw(new Capsule(ex - (8 * side), 102, ex + (7 * side), 103.5f, 2.2f), brow);
            canvas.Draw(new Circle(Cx + (side * 24 * hw), 133, 9), Rgb.Hex("#d9806f"), 0.14f);
        }

        canvas.Draw(new Capsule(Cx + 1, 117, Cx - 3, 131, 2.6f), sitter.Skin.Shade(-0.2f), 0.55f);
        canvas.Draw(new Capsule(Cx - 4, 133, Cx + 4, 133, 2.2f), sitter.Skin.Shade(-0.28f), 0.6f);
        canvas.Draw(new Capsule(Cx - 10, 145, Cx + 10, 145, 2.3f), sitter.Skin.Lerp(Rgb.Hex("#7c3b36"), 0.55f));
        switch (sitter.FacialHair)
        {
            case FacialHair.Moustache:
                Moustache(canvas, sitter.Hair);
                break;
            case FacialHair.Beard:
                // Keeping only the part below y 130 turns the ellipse into a beard that reaches
                // 176, 13 units under the chin. It covers the mouth, so a dark line is drawn again
                // at the end.
                canvas.Draw(new Intersection(new Ellipse(Cx, 126, 42 * hw, 50), new Box(0, 130, 256, 256)), sitter.Hair);
                Moustache(canvas, sitter.Hair);
                canvas.Draw(new Capsule(Cx - 8, 146, Cx + 8, 146, 2), Ink, 0.7f);
                break;
            case FacialHair.Sideburns:
                canvas.Draw(new Box(Cx - (42 * hw), 100, Cx - (32 * hw), 134, 4), sitter.Hair);
                canvas.Draw(new Box(Cx + (32 * hw), 100, Cx + (42 * hw), 134, 4), sitter.Hair);
                break;
        }
    }

    private static void Moustache(Canvas canvas, Rgb hair)
    {
        // The inner ends are 4 units apart with a radius of 3.6, so the two halves merge under the
        // nose.
        canvas.Draw(new Capsule(Cx - 15, 140, Cx - 2, 137, 3.6f), hair);
        canvas.Draw(new Capsule(Cx + 15, 140, Cx + 2, 137, 3.6f), hair);
    }

    private static void Hair(Canvas canvas, Sitter sitter)
    {
        var hw = sitter.HeadWidth;
        var hair = sitter.Hair;
        // The box cuts the ellipse off at y 97, which makes a straight hairline just above the
        // brows, whose tops are near 100. The cap is 4 × HeadWidth wider than the head on each
        // side and rises 6 units above it.
        var cap = new Intersection(new Ellipse(Cx, 108, 45 * hw, 53), new Box(0, 40, 256, 97));
        switch (sitter.HairStyle)
        {
            case HairStyle.Bald:
                canvas.Draw(new Ellipse(Cx - (40 * hw), 112, 8, 17), hair);
                canvas.Draw(new Ellipse(Cx + (40 * hw), 112, 8, 17), hair);
                break;
            case HairStyle.Short:
                canvas.Draw(cap, hair);
                canvas.Draw(new Ellipse(Cx - (39 * hw), 104, 8, 15), hair);
                canvas.Draw(new Ellipse(Cx + (39 * hw), 104, 8, 15), hair);
                break;
            case HairStyle.Swept:
                canvas.Draw(cap, hair);
                canvas.Draw(new Ellipse(Cx - 8, 72, 38 * hw, 15), hair.Shade(0.08f));
                canvas.Draw(new Ellipse(Cx - (39 * hw), 102, 8, 14), hair);
                canvas.Draw(new Ellipse(Cx + (39 * hw), 102, 8, 14), hair);
                break;
            case HairStyle.Long:
                canvas.Draw(cap, hair);
                canvas.Draw(new Ellipse(Cx - (41 * hw), 128, 10, 36), hair);
                canvas.Draw(new Ellipse(Cx + (41 * hw), 128, 10, 36), hair);
                break;
            case HairStyle.Bun:
                // The bun goes first so that the cap covers its lower part and it seems to sit
                // behind the crown.
                canvas.Draw(new Circle(Cx, 56, 19), hair.Shade(-0.05f));
                canvas.Draw(cap, hair);
                break;
            case HairStyle.Curly:
                // Nine curls arc over the head from one side to the other. Y grows downwards, so
                // the negative sines of 190 to 350 degrees lift them: about y 98 at the ends and
                // 58 at 270.
                for (var angle = 190; angle <= 350; angle += 20)
                {
                    var radians = angle * MathF.PI / 180;
                    canvas.Draw(new Circle(Cx + (MathF.Cos(radians) * 42 * hw), 106 + (MathF.Sin(radians) * 48), 14), hair.Shade(angle % 40 == 0 ? 0.06f : -0.04f));
                }

                break;
        }
    }

    private static void Hat(Canvas canvas, Sitter sitter)
    {
        var hat = sitter.HatColour ?? Rgb.Hex("#1d1d22");
        var band = hat.Shade(-0.35f);
        // Crowns are cut off or end level, and the brim drawn afterwards hides that edge. A value
        // without a case leaves the head bare.
        switch (sitter.Headwear)
        {
            case Headwear.TopHat:
                canvas.Draw(new Box(95, 10, 161, 72, 5), hat);
                canvas.Draw(new Box(95, 58, 161, 68), band);
                canvas.Draw(new Ellipse(Cx, 72, 64, 10), hat.Shade(-0.1f));
                break;
            case Headwear.Bowler:
                // Only the ellipse above y 74 is kept, giving a dome from 32 to 74 whose flat base
                // lies under the brim.
                canvas.Draw(new Intersection(new Ellipse(Cx, 74, 47, 42), new Box(0, 0, 256, 74)), hat);
                canvas.Draw(new Box(82, 62, 174, 70), band);
                canvas.Draw(new Ellipse(Cx, 74, 62, 9), hat.Shade(-0.1f));
                break;
            case Headwear.FlatCap:
                canvas.Draw(new Ellipse(Cx, 70, 52, 22), hat);
                canvas.Draw(new Ellipse(Cx + 10, 82, 44, 8), hat.Shade(-0.18f));
                break;
            case Headwear.MaidCap:
                canvas.Draw(new Ellipse(Cx, 62, 38, 13), Linen);
                // Five frills, 16 units apart, centred on the face.
                for (var x = -32; x <= 32; x += 16)
                {
                    canvas.Draw(new Circle(Cx + x, 54, 7), Linen.Shade(-0.06f));
                }

                break;
            case Headwear.PeakedCap:
                canvas.Draw(new Ellipse(Cx, 58, 52, 18), hat);
                canvas.Draw(new Box(84, 58, 172, 78, 3), hat.Shade(-0.1f));
                canvas.Draw(new Box(84, 66, 172, 72), Rgb.Hex("#d9d9d9"), 0.8f);
                canvas.Draw(new Ellipse(Cx, 80, 44, 8), Ink);
                // The badge overlaps the pale stripe at y 66 to 72, so it has to follow it.
                canvas.Draw(new Circle(Cx, 64, 7), Brass);
                break;
            case Headwear.Sowester:
                canvas.Draw(new Intersection(new Ellipse(Cx, 78, 48, 42), new Box(0, 0, 256, 80)), hat);
                canvas.Draw(new Ellipse(Cx, 82, 76, 14), hat.Shade(-0.12f));
                break;
            case Headwear.Headscarf:
                // This front part scales with HeadWidth and ends at y 100, below the cap's
                // hairline at 97, so it hides the hair on top. The band then covers the straight
                // cut.
                canvas.Draw(new Intersection(new Ellipse(Cx, 104, 50 * sitter.HeadWidth, 58), new Box(0, 30, 256, 100)), hat);
                canvas.Draw(new Box(74, 92, 182, 100, 4), hat.Shade(-0.12f));
                break;
            case Headwear.Fedora:
                canvas.Draw(new Box(88, 26, 168, 74, 16), hat);
                canvas.Draw(new Ellipse(Cx, 30, 22, 8), hat.Shade(-0.2f));
                canvas.Draw(new Box(88, 60, 168, 70), band);
                canvas.Draw(new Ellipse(Cx, 76, 76, 12), hat.Shade(-0.08f));
                break;
        }
    }

    private static void Monogram(Canvas canvas, Sitter sitter)
    {
        canvas.Draw(new Circle(218, 218, 27), sitter.BackgroundBottom.Shade(-0.45f), 0.85f);
        canvas.Draw(new Ring(218, 218, 25, 2.5f), Brass, 0.9f);
        // Three or more characters use smaller cells so that they fit the disc, 54 units across:
        // two get 3.2 and three get 2.4.
        var cell = sitter.Initials.Length > 2 ? 2.4f : 3.2f;
        // The y argument is the top of the text, so half its height is subtracted to centre it on
        // 218.
        PixelFont.DrawCentred(canvas, sitter.Initials, 218, 218 - (PixelFont.Height(cell) / 2), cell, Linen);
    }
}
