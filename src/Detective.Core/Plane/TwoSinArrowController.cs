using Detective.Ui;

namespace Detective.Plane;

/// <summary>A pair of arrows beside a control telling the player which way to move it.</summary>
public sealed class TwoSinArrowController : Component
{
    public Node UpArrow = null!;
    public Node DownArrow = null!;

    public void ShouldGoUp()
    {
        UpArrow.SetActive(true);
        DownArrow.SetActive(false);
    }

    public void ShouldGoDown()
    {
        UpArrow.SetActive(false);
        DownArrow.SetActive(true);
    }

    public void AllGood()
    {
        UpArrow.SetActive(false);
        DownArrow.SetActive(false);
    }
}
