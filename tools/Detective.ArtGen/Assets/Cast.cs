/*
 * Holds the look of the stories' people as data and paints it into portrait files. People pairs a
 * content-relative path with a Sitter, and Write walks that list in order, handing each Sitter to
 * PortraitPainter and the resulting canvas to the AssetOutput it was given. A new person therefore
 * needs only a new entry in the list, with no change to the loop.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Painters;

namespace Detective.ArtGen.Assets;

/// <summary>Every person of the built-in stories, by the picture path their story names.</summary>
public static class Cast
{
    /// <summary>
    /// Built once, when the type is initialised, and only read afterwards. The leading arguments of
    /// a Sitter are positional, so two colours swapped by mistake still compile and only show in
    /// the painted portrait. Optional ones are named wherever an earlier one is skipped: hobbs.png
    /// has no headwear, so its sideburns must be passed as FacialHair:, while crane.png gives a hat
    /// and its colour and can pass the moustache by position. Build runs from 0.85 to 1.15 here and
    /// HeadWidth from 0.9 to 1.06.
    /// </summary>
    public static IReadOnlyList<(string Path, Sitter Sitter)> People { get; } =
    [
        ("art/agency/agatha.png", new("A", Rgb.Hex("#6a2a3a"), Rgb.Hex("#2a0e16"), Rgb.Hex("#e8c4a8"), Rgb.Hex("#b8b4b0"), HairStyle.Bun,
            Rgb.Hex("#7a6a9a"), Neckwear.Shawl, Glasses: true)),

        ("art/wrenfield/people/marsh.png", new("IM", Rgb.Hex("#2a3a5a"), Rgb.Hex("#0e1422"), Rgb.Hex("#f0cdb0"), Rgb.Hex("#8a3a1e"), HairStyle.Bun,
            Rgb.Hex("#1e2a44"), Neckwear.Uniform, Headwear.PeakedCap, Rgb.Hex("#161e30"))),
        ("art/wrenfield/people/hobbs.png", new("H", Rgb.Hex("#24402e"), Rgb.Hex("#0a160e"), Rgb.Hex("#ecd0bc"), Rgb.Hex("#a8a8a8"), HairStyle.Bald,
            Rgb.Hex("#18181c"), Neckwear.Tie, FacialHair: FacialHair.Sideburns, HeadWidth: 0.94f)),
        ("art/wrenfield/people/nell.png", new("NP", Rgb.Hex("#8a6a2a"), Rgb.Hex("#3a2a0e"), Rgb.Hex("#f4d4bc"), Rgb.Hex("#c8602a"), HairStyle.Short,
            Rgb.Hex("#2a2a3a"), Neckwear.Apron, Headwear.MaidCap, Build: 0.86f, HeadWidth: 0.92f)),
        ("art/wrenfield/people/lydia.png", new("LW", Rgb.Hex("#7a3a5a"), Rgb.Hex("#2a0e1e"), Rgb.Hex("#f2d2c0"), Rgb.Hex("#3a2418"), HairStyle.Long,
            Rgb.Hex("#1e6a4a"), Neckwear.Shawl, Build: 0.9f, HeadWidth: 0.95f)),
        ("art/wrenfield/people/crane.png", new("SC", Rgb.Hex("#4a5a6a"), Rgb.Hex("#1a2028"), Rgb.Hex("#d8a888"), Rgb.Hex("#8a8680"), HairStyle.Swept,
            Rgb.Hex("#6a4a30"), Neckwear.Cravat, Headwear.TopHat, Rgb.Hex("#22202a"), FacialHair.Moustache, Glasses: true)),
        ("art/wrenfield/people/voss.png", new("MV", Rgb.Hex("#5a2222"), Rgb.Hex("#1a0a0a"), Rgb.Hex("#e8d0c0"), Rgb.Hex("#1a1a1e"), HairStyle.Short,
            Rgb.Hex("#6a6e76"), Neckwear.Tie, Headwear.Bowler, Rgb.Hex("#3a3c42"), FacialHair.Moustache, Build: 1.08f, HeadWidth: 1.04f)),
        ("art/wrenfield/people/reed.png", new("TR", Rgb.Hex("#2a6a6a"), Rgb.Hex("#0a2222"), Rgb.Hex("#c89070"), Rgb.Hex("#c8a060"), HairStyle.Curly,
            Rgb.Hex("#22304a"), Neckwear.Jumper, Headwear.FlatCap, Rgb.Hex("#4a4034"), Build: 1.12f)),

        ("art/saltmere/people/loame.png", new("EL", Rgb.Hex("#3a5a7a"), Rgb.Hex("#101e2a"), Rgb.Hex("#e0a890"), Rgb.Hex("#ecece8"), HairStyle.Bun,
            Rgb.Hex("#1e4a4a"), Neckwear.Uniform, HeadWidth: 1.02f)),
        ("art/saltmere/people/jory.png", new("JP", Rgb.Hex("#a8844a"), Rgb.Hex("#3a2a12"), Rgb.Hex("#f0cdb0"), Rgb.Hex("#5a3a1e"), HairStyle.Curly,
            Rgb.Hex("#6a4a2a"), Neckwear.Shirt, Build: 0.9f, HeadWidth: 0.94f)),
        ("art/saltmere/people/tarrant.png", new("OT", Rgb.Hex("#5a6a2a"), Rgb.Hex("#1a220a"), Rgb.Hex("#e8bc9c"), Rgb.Hex("#b8501e"), HairStyle.Short,
            Rgb.Hex("#5a3a22"), Neckwear.Shirt, Headwear.FlatCap, Rgb.Hex("#3a3424"), FacialHair.Beard, Build: 1.1f)),
        ("art/saltmere/people/grell.png", new("EG", Rgb.Hex("#4a5058"), Rgb.Hex("#14181c"), Rgb.Hex("#b88868"), Rgb.Hex("#6a6a6a"), HairStyle.Short,
            Rgb.Hex("#1e2630"), Neckwear.Jumper, Headwear.Sowester, Rgb.Hex("#c8a020"), FacialHair.Beard, Build: 1.15f, HeadWidth: 1.06f)),
        ("art/saltmere/people/mags.png", new("MT", Rgb.Hex("#8a3a2a"), Rgb.Hex("#2a0e0a"), Rgb.Hex("#e8c0a0"), Rgb.Hex("#1a1416"), HairStyle.Long,
            Rgb.Hex("#4a3a5a"), Neckwear.Shawl, Headwear.Headscarf, Rgb.Hex("#2a6a3a"), Build: 0.85f, HeadWidth: 0.9f)),
    ];

    public static void Write(AssetOutput output)
    {
        foreach (var (path, sitter) in People)
        {
            // The path serves twice, as the file's name and as the painter's last argument, so
            // renaming a portrait also changes what the painter receives. Two entries with one
            // path would leave a single file but add two to the output's count.
            output.Picture(path, PortraitPainter.Paint(sitter, 256, path));
        }
    }
}
