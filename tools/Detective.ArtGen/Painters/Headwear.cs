/*
 * Lists the headwear choices; None is zero, hence the default value.
 */
namespace Detective.ArtGen.Painters;

public enum Headwear
{
    None,
    TopHat,
    Bowler,
    FlatCap,
    MaidCap,
    PeakedCap,
    Sowester,
    Headscarf,
    Fedora,
}
