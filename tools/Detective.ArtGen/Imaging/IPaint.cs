namespace Detective.ArtGen.Imaging;

/// <summary>What colour a shape takes at a point of the canvas.</summary>
public interface IPaint
{
    Rgb At(float x, float y);
}
