using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Painters;

/// <summary>What tells one person's portrait from another's: colours, silhouette, hair, hat, neckwear, initials.</summary>
public sealed record Sitter(
    string Initials,
    Rgb BackgroundTop,
    Rgb BackgroundBottom,
    Rgb Skin,
    Rgb Hair,
    HairStyle HairStyle,
    Rgb Coat,
    Neckwear Neckwear,
    Headwear Headwear = Headwear.None,
    Rgb? HatColour = null,
    FacialHair FacialHair = FacialHair.None,
    bool Glasses = false,
    float Build = 1,
    float HeadWidth = 1);
