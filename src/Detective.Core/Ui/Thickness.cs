namespace Detective.Ui;

/// <summary>Padding or margin in design-canvas units.</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all)
        : this(all, all, all, all)
    {
    }

    public static Thickness Zero => default;
}
