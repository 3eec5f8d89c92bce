using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// A square picture of an entity or the player. Many entities come without a picture, so the frame
/// shows the name's first letter behind it.
/// </summary>
public static class Portrait
{
    private const string InitialName = "Initial";
    private static readonly Rgba FrameColor = new(0.3f, 0.32f, 0.4f);

    /// <summary>A frame of <paramref name="size"/> units holding the picture, returned in <paramref name="picture"/>.</summary>
    public static Node Frame(string name, float size, out Image picture)
    {
        var frame = new Node(name) { Size = new(size, size), Background = FrameColor };

        // Labels have no vertical centring; a top padding of a quarter puts the letter in the middle.
        var letter = frame.Add(new Node("Letter") { Size = new(size, size), Layout = LayoutKind.Vertical, Padding = new Thickness(0, size * 0.22f, 0, 0) });
        letter.Add(new Label(InitialName) { FontSize = size * 0.45f, Bold = true, TextAlign = TextAlign.Center, Wrap = false, Color = new Rgba(0.85f, 0.87f, 0.92f) });
        picture = frame.Add(new Image("Avatar") { Size = new(size, size) });
        return frame;
    }

    /// <summary>Shows <paramref name="path"/> in <paramref name="picture"/>, or the first letter of <paramref name="name"/> when there is no picture.</summary>
    public static void Show(Image picture, string? path, string name)
    {
        picture.Picture = string.IsNullOrEmpty(path) ? null : path;
        if (picture.Parent?.Find(InitialName) is Label initial)
        {
            initial.Text = name.Length > 0 ? name[..1].ToUpperInvariant() : "";
            initial.Parent!.SetActive(picture.Picture is null);

            // A picture keeps its proportions; a wide cover would otherwise sit between two bars of the frame's colour.
            picture.Parent.Background = picture.Picture is null ? FrameColor : FrameColor.WithAlpha(0f);
        }
    }
}
