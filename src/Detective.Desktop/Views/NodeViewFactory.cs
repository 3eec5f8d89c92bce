using Detective.Runtime;

namespace Detective.Desktop;

/// <summary>Picks the view class for a node's kind.</summary>
public static class NodeViewFactory
{
    public static NodeView Create(Node node, MirrorContext context) => node switch
    {
        Runtime.Label label => new LabelView(label, context),
        Runtime.Image image => new ImageView(image, context),
        Runtime.Button button => new ButtonView(button, context),
        TextInput input => new TextInputView(input, context),
        Runtime.Slider slider => new SliderView(slider, context),
        Toggle toggle => new ToggleView(toggle, context),
        Dropdown dropdown => new DropdownView(dropdown, context),
        ScrollList list => new ScrollListView(list, context),
        _ => new ContainerView(node, context),
    };
}
