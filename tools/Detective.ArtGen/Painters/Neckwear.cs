/*
 * Selects which clothing PortraitPainter's Body paints over the coat.
 */
namespace Detective.ArtGen.Painters;

public enum Neckwear
{
    Shirt,
    Cravat,
    Tie,
    Apron,
    Uniform,
    Shawl,
    Jumper,
    Trench,
}
