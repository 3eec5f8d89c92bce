/*
 * Keeps a slider widget and its node in step in both directions. The base update calls
 * CreateVisual when the node's shape changes, then ApplyKind copies the node's state while it is
 * visible.
 */
using Detective.Ui;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A slider node as a Myra horizontal slider; only the player's drags call back into the node.</summary>
public sealed class SliderView : NodeView
{
    private HorizontalSlider _slider = null!;

    public SliderView(Ui.Slider node, MirrorContext context)
        : base(node, context)
    {
    }

    private Ui.Slider Slider => (Ui.Slider)Node;

    protected override Widget CreateVisual()
    {
        _slider = new HorizontalSlider();
        _slider.ValueChangedByUser += (_, e) => Context.Dispatch(Node, "Dragging", () => Slider.SetValue(e.NewValue));
        return _slider;
    }

    protected override void ApplyKind()
    {
        var node = Slider;
        // The range goes in before the value: moving from 0–1 to 0–10 with value 5, the maximum is
        // already 10 when 5 is assigned.
        if (_slider.Minimum != node.Min)
        {
            _slider.Minimum = node.Min;
            Context.MarkChanged();
        }

        if (_slider.Maximum != node.Max)
        {
            _slider.Maximum = node.Max;
            Context.MarkChanged();
        }

        // The node's value wins: if it differs from where a drag left the slider, the slider moves
        // to it.
        if (_slider.Value != node.Value)
        {
            _slider.Value = node.Value;
            Context.MarkChanged();
        }

        if (_slider.Enabled != node.Interactable)
        {
            _slider.Enabled = node.Interactable;
            Context.MarkChanged();
        }
    }
}
