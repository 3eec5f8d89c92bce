/*
 * Shows an image node through a PictureWidget. CreateVisual makes the widget and clears the marks
 * that would let ApplyKind skip the picture or tint; ApplyKind then copies over only what differs
 * and marks the frame changed.
 */
using Detective.Desktop.Graphics;
using Detective.Ui;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>An image node as a <see cref="PictureWidget"/>.</summary>
public sealed class ImageView : NodeView
{
    private PictureWidget _picture = null!;
    private string? _path;
    /// <summary>
    /// Needed because null is a valid picture path: without it, a new widget whose path matches
    /// _path would never get its texture.
    /// </summary>
    private bool _pictureSet;
    /// <summary>
    /// Kept in the node's form, since the widget holds only the premultiplied tint.
    /// </summary>
    private Rgba? _color;

    public ImageView(Ui.Image node, MirrorContext context)
        : base(node, context)
    {
    }

    private Ui.Image Image => (Ui.Image)Node;

    protected override Widget CreateVisual()
    {
        _picture = new PictureWidget();
        _pictureSet = false;
        _color = null;
        return _picture;
    }

    protected override void ApplyKind()
    {
        var node = Image;
        if (!_pictureSet || _path != node.Picture)
        {
            _pictureSet = true;
            _path = node.Picture;
            _picture.Texture = Context.Textures.Get(node.Picture);
            // The new texture may differ in size, so the earlier measurement cannot be kept.
            _picture.InvalidateMeasure();
            Context.MarkChanged();
        }

        // A blank path counts as no picture, and the plain colour also needs the node's consent.
        var plain = node.ShowColorWithoutPicture && string.IsNullOrWhiteSpace(node.Picture);
        if (_picture.PlainColorWithoutTexture != plain)
        {
            _picture.PlainColorWithoutTexture = plain;
            Context.MarkChanged();
        }

        if (_color != node.Color)
        {
            _color = node.Color;
            _picture.Tint = ColorConversion.ToPremultiplied(node.Color);
            Context.MarkChanged();
        }

        // From here the widget's own property serves as the last applied value, so no field is
        // needed.
        if (_picture.FillAmount != node.FillAmount)
        {
            _picture.FillAmount = node.FillAmount;
            Context.MarkChanged();
        }

        if (_picture.PreserveAspect != node.PreserveAspect)
        {
            _picture.PreserveAspect = node.PreserveAspect;
            Context.MarkChanged();
        }

        if (_picture.BlocksInput != node.BlocksInput)
        {
            _picture.BlocksInput = node.BlocksInput;
            Context.MarkChanged();
        }
    }
}
