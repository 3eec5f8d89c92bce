/*
 * Lists the hair choices; Bald is zero, hence the default value.
 */
namespace Detective.ArtGen.Painters;

public enum HairStyle
{
    Bald,
    Short,
    Swept,
    Long,
    Bun,
    Curly,
}
