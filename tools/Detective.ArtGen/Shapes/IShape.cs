namespace Detective.ArtGen.Shapes;

/// <summary>
/// A shape as a signed distance: negative inside, positive outside, in pixels. The canvas turns the
/// distance at each pixel centre into coverage, which smooths every edge alike.
/// </summary>
public interface IShape
{
    Bounds Bounds { get; }

    float Distance(float x, float y);
}
