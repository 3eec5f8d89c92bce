/*
 * Lists the facial hair choices; None is zero, hence the default value.
 */
namespace Detective.ArtGen.Painters;

public enum FacialHair
{
    None,
    Moustache,
    Beard,
    Sideburns,
}
