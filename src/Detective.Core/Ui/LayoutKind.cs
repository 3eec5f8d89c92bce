namespace Detective.Ui;

/// <summary>How a node places its children.</summary>
public enum LayoutKind
{
    /// <summary>Each child at its own anchored position (the map, the editor canvas).</summary>
    Free,

    /// <summary>Children one under the other.</summary>
    Vertical,

    /// <summary>Children side by side.</summary>
    Horizontal,

    /// <summary>Children in rows of <see cref="Node.GridColumns"/> cells.</summary>
    Grid,
}
