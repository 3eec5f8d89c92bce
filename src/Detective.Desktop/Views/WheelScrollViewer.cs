using Detective.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A Myra scroll viewer whose wheel scrolls a few lines of text a notch; Myra's own scrolls a few pixels.</summary>
public sealed class WheelScrollViewer : ScrollViewer
{
    // What one notch adds to the wheel's value.
    private const float NotchDelta = 120f;

    /// <summary>The height of a line of the list's text, in canvas units.</summary>
    public Func<float> LineHeight { get; set; } = () => 48f;

    public override void OnMouseWheel(float delta)
    {
        if (ScrollMaximum.Y <= 0 || delta == 0f)
        {
            return;
        }

        // A finer wheel reports less than a notch at a time; each report scrolls at least a line's worth of it.
        var notches = -delta / NotchDelta;
        var distance = ScrollList.WheelDistance(notches, LineHeight());
        var y = Math.Clamp(ScrollPosition.Y + (int)MathF.Round(distance), 0, ScrollMaximum.Y);
        ScrollPosition = new Point(ScrollPosition.X, y);
    }
}
