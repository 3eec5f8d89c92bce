/*
 * Paints the player's avatar with the same PortraitPainter and 256 size as the cast, but passes it
 * the plain name "avatar" instead of the picture's path.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Painters;

namespace Detective.ArtGen.Assets;

/// <summary>Pictures every story shares: the player's avatar and the coin.</summary>
public static class SharedAssets
{
    public static void Write(AssetOutput output)
    {
        output.Picture("art/avatar.png", PortraitPainter.Paint(
            new Sitter("YOU", Rgb.Hex("#34405a"), Rgb.Hex("#141822"), Rgb.Hex("#c89a7c"), Rgb.Hex("#3a2a20"), HairStyle.Short,
                Rgb.Hex("#9b8660"), Neckwear.Trench, Headwear.Fedora, Rgb.Hex("#2c2a2e")),
            256,
            "avatar"));
    }
}
