/*
 * Builds the map's node trees from code. Arrow and Blank both go through Marker, which stacks a
 * name plate, a pin and a speech panel under one button and hands those nodes to a UILocationItem,
 * through which they can be filled in later. The ring and the speech panel start hidden, and a
 * touch on the marker runs that item's OpenChat. Cloud is decoration only: it gets no component
 * and no click handler.
 */
using Detective.Ui;

namespace Detective.Screens;

/// <summary>The map's pieces: the arrow marker, the picture marker (drawn at twice the scale) and the clouds.</summary>
public static class MapMarkers
{
    public static readonly Rgba RingColor = new(0.95f, 0.78f, 0.3f);
    public static readonly Rgba ArrowColor = new(0.85f, 0.22f, 0.15f);

    private static readonly Rgba NameBackground = new(0f, 0f, 0f, 0.6f);
    private static readonly Rgba SpeechBackground = new(0.96f, 0.95f, 0.9f, 0.95f);
    private static readonly Rgba SpeechText = new(0.1f, 0.1f, 0.12f);
    private static readonly Rgba CloudColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>A location without its own picture: its name over a pointing arrow.</summary>
    public static Node Arrow() => Marker("ArrowMarker", width: 300, pin: 130, nameSize: 32, picture: false);

    /// <summary>A location with its own map picture; the map draws it at scale 2, so it is built at half size.</summary>
    public static Node Blank() => Marker("BlankMarker", width: 170, pin: 70, nameSize: 17, picture: true);

    /// <summary>A decorative cloud of overlapping soft blocks.</summary>
    public static Node Cloud(string name)
    {
        var cloud = new Node(name) { Size = new(420, 190) };
        // Each block stays inside the 420 by 190 box; the second spans x 50 to 240 and y 40 to
        // 150. CloudColor is translucent, so the cloud looks denser where blocks overlap.
        foreach (var (x, y, w, h) in new (float, float, float, float)[] { (0, 90, 420, 100), (50, 40, 190, 110), (180, 0, 170, 150), (300, 60, 100, 80) })
        {
            cloud.Add(new Image("Puff") { AnchoredPosition = new(x, y), Size = new(w, h), ShowColorWithoutPicture = true, Color = CloudColor, PreserveAspect = false });
        }

        return cloud;
    }

    /// <summary>
    /// Text, spacing and padding derive from nameSize and the pin's parts from pin, so a marker
    /// keeps its proportions when both change. Blank's 17 and 70 become 34 and 140 at scale 2,
    /// close to Arrow's 32 and 130.
    /// </summary>
    private static Node Marker(string name, float width, float pin, float nameSize, bool picture)
    {
        // The name comes first, so it is also the marker's caption.
        var root = new Button(name) { Size = new(width, 0), Layout = LayoutKind.Vertical, Spacing = nameSize * 0.2f, Background = Rgba.Clear };
        var label = root.Add(new Label("Name")
        {
            FontSize = nameSize,
            Bold = true,
            TextAlign = TextAlign.Center,
            HorizontalAlign = Align.Center,
            Background = NameBackground,
            Padding = new Thickness(nameSize * 0.4f, nameSize * 0.15f, nameSize * 0.4f, nameSize * 0.15f),
        });
        var holder = root.Add(new Node("Pin") { Size = new(width, pin) });
        // The left offset centres the square ring in the wider holder: for Arrow (300 - 130) / 2 =
        // 85, with edges 9.1 thick.
        var ring = holder.Add(Ring(pin, (width - pin) / 2, pin * 0.07f));
        ring.SetActive(false);
        Image avatar;
        if (picture)
        {
            // The inset keeps the picture clear of the ring's edges: with pin 70 it is 8.4 against
            // an edge of 4.9, leaving a picture 53.2 wide.
            var inset = pin * 0.12f;
            avatar = holder.Add(new Image("Avatar") { Size = new(pin - (2 * inset), pin - (2 * inset)), AnchoredPosition = new(((width - pin) / 2) + inset, inset) });
        }
        else
        {
            // The arrow marker gets an image too, so the component has an Avatar in both cases.
            avatar = holder.Add(new Image("Avatar") { Size = new(pin, pin), AnchoredPosition = new((width - pin) / 2, 0) });
            holder.Add(new Label("Arrow", "▼") { FontSize = pin * 0.75f, Color = ArrowColor, TextAlign = TextAlign.Center, Wrap = false, Size = new(width, pin), AnchoredPosition = new(0, pin * 0.08f) });
        }

        var speech = root.Add(new Node("SpeechPanel") { Layout = LayoutKind.Vertical, Background = SpeechBackground, Padding = new Thickness(nameSize * 0.45f) });
        var description = speech.Add(new Label("Description") { FontSize = nameSize * 0.85f, Color = SpeechText, RichText = false });
        // The panel is hidden, not the label inside it, so showing speech means activating the
        // parent of Description.
        speech.SetActive(false);
        var item = new UILocationItem { Name = label, Description = description, Avatar = avatar, Ring = ring, Touch = root };
        root.AddComponent(item);
        root.Clicked += item.OpenChat;
        return root;
    }

    // A square outline around the pin, in four edges.
    private static Node Ring(float size, float left, float thickness)
    {
        var ring = new Node("Ring") { Size = new(size, size), AnchoredPosition = new(left, 0) };
        // The upright edges run the full height and share the corners with the level ones, so the
        // outline has no gaps.
        foreach (var (x, y, w, h) in new (float, float, float, float)[] { (0, 0, size, thickness), (0, size - thickness, size, thickness), (0, 0, thickness, size), (size - thickness, 0, thickness, size) })
        {
            ring.Add(new Image("Edge") { AnchoredPosition = new(x, y), Size = new(w, h), ShowColorWithoutPicture = true, Color = RingColor, PreserveAspect = false });
        }

        return ring;
    }
}
