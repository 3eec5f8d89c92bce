using Detective.Ui;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>Where a node's widget goes: its parent's container (null on the desktop), layout and grid width, and its place among the shown siblings.</summary>
public readonly record struct ChildSlot(Container? Host, LayoutKind ParentLayout, int Index, int GridColumns)
{
    /// <summary>The slot of the canvas root, which sits alone on the desktop.</summary>
    public static ChildSlot Root => new(null, LayoutKind.Free, 0, 1);
}
