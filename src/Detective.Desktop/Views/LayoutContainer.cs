using Detective.Ui;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>The Myra container for each node layout, and the layout's settings on it.</summary>
public static class LayoutContainer
{
    public static Container Create(LayoutKind layout)
    {
        return layout switch
        {
            LayoutKind.Vertical => new VerticalStackPanel(),
            LayoutKind.Horizontal => new HorizontalStackPanel(),
            LayoutKind.Grid => new Grid(),
            _ => new Panel(),
        };
    }

    /// <summary>Applies the node's spacing and grid width; Myra's spacing setters do not re-lay out, so this does.</summary>
    public static void Configure(Container container, int spacing, int gridColumns)
    {
        switch (container)
        {
            case StackPanel stack:
                stack.Spacing = spacing;
                break;
            case Grid grid:
                grid.ColumnSpacing = spacing;
                grid.RowSpacing = spacing;
                SetColumns(grid, Math.Max(1, gridColumns));
                break;
        }

        container.InvalidateMeasure();
    }

    /// <summary>Copies the widgets of the shown children into <paramref name="host"/> in order, moving only those out of place; true when any moved.</summary>
    public static bool Reconcile(Container host, IReadOnlyList<Widget> widgets)
    {
        var current = host.Widgets;
        var changed = false;

        // Widgets no longer wanted here leave first, so hiding one child moves none of those after it: a widget
        // taken off the desktop, even for a moment, drops the keyboard focus inside it.
        for (var i = current.Count - 1; i >= 0; i--)
        {
            if (!Contains(widgets, current[i]))
            {
                current.RemoveAt(i);
                changed = true;
            }
        }

        for (var i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (i < current.Count && ReferenceEquals(current[i], widget))
            {
                continue;
            }

            if (widget.Parent is Container previous)
            {
                previous.Widgets.Remove(widget);
            }

            current.Insert(Math.Min(i, current.Count), widget);
            changed = true;
        }

        // Everything past the wanted widgets belongs to children gone, hidden or moved elsewhere.
        while (current.Count > widgets.Count)
        {
            current.RemoveAt(current.Count - 1);
            changed = true;
        }

        return changed;
    }

    private static bool Contains(IReadOnlyList<Widget> widgets, Widget widget)
    {
        for (var i = 0; i < widgets.Count; i++)
        {
            if (ReferenceEquals(widgets[i], widget))
            {
                return true;
            }
        }

        return false;
    }

    // Equal shares of the width, as a grid of cells (an inventory, a catalogue) expects.
    private static void SetColumns(Grid grid, int columns)
    {
        if (grid.ColumnsProportions.Count == columns)
        {
            return;
        }

        grid.ColumnsProportions.Clear();
        for (var i = 0; i < columns; i++)
        {
            grid.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1f));
        }
    }
}
