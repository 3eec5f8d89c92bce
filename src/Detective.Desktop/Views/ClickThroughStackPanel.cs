using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A vertical stack that takes no clicks, so a notification over a panel leaves its buttons usable.</summary>
public sealed class ClickThroughStackPanel : VerticalStackPanel
{
    public override bool InputFallsThrough(Point localPos) => true;
}
