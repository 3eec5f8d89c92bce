/*
 * Chooses the view by the node's runtime type and builds a new one on every call.
 */
using Detective.Ui;

namespace Detective.Desktop.Views;

/// <summary>Picks the view class for a node's kind.</summary>
public static class NodeViewFactory
{
    /// <summary>
    /// Arms are tried from the top, and a node that matches none gets a plain container view, so
    /// the catch-all must stay last.
    /// </summary>
    public static NodeView Create(Node node, MirrorContext context) => node switch
    {
        Ui.Label label => new LabelView(label, context),
        Ui.Image image => new ImageView(image, context),
        Ui.Button button => new ButtonView(button, context),
        TextInput input => new TextInputView(input, context),
        Ui.Slider slider => new SliderView(slider, context),
        Toggle toggle => new ToggleView(toggle, context),
        Dropdown dropdown => new DropdownView(dropdown, context),
        ScrollList list => new ScrollListView(list, context),
        _ => new ContainerView(node, context),
    };
}
