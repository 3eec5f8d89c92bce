namespace Detective.Ui;

/// <summary>A picture from the content folder, tinted by <see cref="Color"/>, optionally filled only in part.</summary>
public class Image : Node
{
    public Image(string name = "", string? picture = null)
        : base(name)
    {
        Picture = picture;
    }

    /// <summary>Path relative to the content folder; null or empty shows nothing, unless <see cref="ShowColorWithoutPicture"/>.</summary>
    public string? Picture { get; set => Set(ref field, value); }

    /// <summary>Without a picture, fill the node with <see cref="Color"/> (bars, swatches); off for avatars, which stay empty.</summary>
    public bool ShowColorWithoutPicture { get; set => Set(ref field, value); }

    public Rgba Color { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>From 0 to 1: how much of the picture is drawn, left to right (bars).</summary>
    public float FillAmount { get; set => Set(ref field, value); } = 1f;

    /// <summary>Keep the picture's proportions inside the node, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set => Set(ref field, value); } = true;
}
