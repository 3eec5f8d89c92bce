using Detective.Ui;
using MyraThickness = Myra.Graphics2D.Thickness;

namespace Detective.Desktop.Views;

/// <summary>Design-canvas units as Myra's whole pixels of the unscaled desktop.</summary>
public static class Units
{
    public static int Round(float value) => (int)MathF.Round(value);

    /// <summary>A preferred size: 0 (or less) means none, so Myra sizes to content or stretches.</summary>
    public static int? Size(float value) => value > 0f ? Round(value) : null;

    public static MyraThickness Thickness(Thickness thickness) =>
        new(Round(thickness.Left), Round(thickness.Top), Round(thickness.Right), Round(thickness.Bottom));
}
