/*
 * Draws the player's HUD panel from the coordinator's PlayerInfo and CurrentAvatarInfo. Template
 * builds the nodes and fills in the component's fields, and Awake hides the panel until
 * Toggle(true) is called for a story that uses an avatar. Toggle copies the picture, name and
 * level, then leaves each bar in use to UpdatePrimary or UpdateSecondary, which can also be called
 * alone after a value changes. The panel holds no copy of the player's values, so a change shows
 * only after one of these calls.
 */
using System.Globalization;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// The player's panel on the HUD: picture, name, level and up to two percentage bars, drawn from the
/// coordinator's player record and avatar settings.
/// </summary>
public sealed class UIAvatar : Component
{
    public static readonly Rgba PrimaryColor = new(0.3f, 0.7f, 0.4f);
    public static readonly Rgba SecondaryColor = new(0.3f, 0.5f, 0.85f);

    /// <summary>
    /// The track and its fill share this width, and the caption and percentage inside are placed
    /// from it, so changing it moves them together.
    /// </summary>
    private const float BarWidth = 360f;
    private const float BarHeight = 40f;

    /// <summary>
    /// Template assigns these nodes; a panel built another way must set them all before
    /// Toggle(true), which uses them without null checks.
    /// </summary>
    public Image Avatar = null!;
    public Label Name = null!;
    public Label Level = null!;
    public Image PrimaryBar = null!;
    public Label PrimaryText = null!;
    public Label SecondaryText = null!;
    public Image SecondaryBar = null!;
    public Image PrimaryBarIcon = null!;
    public Image SecondaryBarIcon = null!;

    /// <summary>What the primary bar measures (the player record's PrimaryValueName); hidden with the bar.</summary>
    public Label PrimaryName = null!;

    /// <summary>What the secondary bar measures; hidden with the bar.</summary>
    public Label SecondaryName = null!;

    /// <summary>
    /// Looked up on each use, so the panel follows the current coordinator; without one it throws
    /// instead of drawing nothing.
    /// </summary>
    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The avatar needs the game coordinator.");

    public static Node Template()
    {
        var root = new Node("HudAvatar") { Layout = LayoutKind.Horizontal, Spacing = 28, Padding = new Thickness(40, 10, 40, 10) };
        // The padding of 6 on each side leaves 138 of the 150 units, which is the picture's size
        // below.
        var frame = root.Add(new Node("AvatarFrame") { Size = new(150, 150), Background = new Rgba(0.2f, 0.21f, 0.27f), Padding = new Thickness(6) });
        var avatar = frame.Add(new Image("Avatar") { Size = new(138, 138) });
        var column = root.Add(new Node("Details") { Layout = LayoutKind.Vertical, Spacing = 10, Fill = 1 });
        var nameRow = column.Add(new Node("NameRow") { Layout = LayoutKind.Horizontal, Spacing = 18 });
        var name = nameRow.Add(new Label("Name") { FontSize = 44, Bold = true, Wrap = false });
        var level = nameRow.Add(new Label("Level")
        {
            FontSize = 32,
            Bold = true,
            Wrap = false,
            Background = new Rgba(0.75f, 0.55f, 0.15f),
            Padding = new Thickness(14, 2, 14, 2),
            VerticalAlign = Align.Center,
        });
        column.Add(BarRow("Primary", PrimaryColor, out var primaryIcon, out var primaryBar, out var primaryText, out var primaryName));
        column.Add(BarRow("Secondary", SecondaryColor, out var secondaryIcon, out var secondaryBar, out var secondaryText, out var secondaryName));
        root.AddComponent(new UIAvatar
        {
            Avatar = avatar,
            Name = name,
            Level = level,
            PrimaryBar = primaryBar,
            PrimaryText = primaryText,
            SecondaryText = secondaryText,
            SecondaryBar = secondaryBar,
            PrimaryBarIcon = primaryIcon,
            SecondaryBarIcon = secondaryIcon,
            PrimaryName = primaryName,
            SecondaryName = secondaryName,
        });
        return root;
    }

    /// <summary>A bar's fill for a percentage: value / 100, limited to 0..1; the value itself is not limited.</summary>
    public static float Fill(int value) => Math.Clamp(value / 100f, 0f, 1f);

    /// <summary>Shows the panel with the player's values, or hides it; the level and bars a story does not use are hidden and stay so.</summary>
    public void Toggle(bool t)
    {
        // Read before the test of t, so even hiding the panel needs a coordinator.
        var coordinator = Coordinator;
        var features = coordinator.CurrentAvatarInfo;
        // The story's setting wins over the caller: Toggle(true) still hides the panel when
        // UseAvatar is off.
        if (!t || !features.UseAvatar)
        {
            Node.SetActive(false);
            return;
        }

        Node.SetActive(true);
        var player = coordinator.PlayerInfo;
        Avatar.Picture = features.AvatarImage;
        Name.Text = player.Name;
        if (features.UseLevel)
        {
            Level.Text = player.Level.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Level.SetActive(false);
        }

        if (features.UsePrimaryBar)
        {
            UpdatePrimary();
        }
        else
        {
            // The bar's parent is the track with its caption and percentage. The icon sits beside
            // the track, not in it, so it has to be hidden separately.
            PrimaryBar.Parent?.SetActive(false);
            PrimaryBarIcon.SetActive(false);
        }

        if (features.UseSecondaryBar)
        {
            UpdateSecondary();
        }
        else
        {
            SecondaryBar.Parent?.SetActive(false);
            SecondaryBarIcon.SetActive(false);
        }
    }

    /// <summary>
    /// Reads the player's record afresh and rewrites the icon, fill, percentage and caption. It
    /// does not change what is visible, so calling it for a bar the story hides leaves that bar
    /// hidden.
    /// </summary>
    public void UpdatePrimary()
    {
        var player = Coordinator.PlayerInfo;
        Show(PrimaryBarIcon, Coordinator.CurrentAvatarInfo.PrimaryBarImage, PrimaryBar, PrimaryText, player.PrimaryValue);
        PrimaryName.Text = player.PrimaryValueName;
    }

    public void UpdateSecondary()
    {
        var player = Coordinator.PlayerInfo;
        Show(SecondaryBarIcon, Coordinator.CurrentAvatarInfo.SecondaryBarImage, SecondaryBar, SecondaryText, player.SecondaryValue);
        SecondaryName.Text = player.SecondaryValueName;
    }

    /// <summary>
    /// Keeps the template's empty labels and full bars out of sight until Toggle has filled them.
    /// </summary>
    protected internal override void Awake() => Node.SetActive(false);

    private static void Show(Image icon, string picture, Image bar, Label text, int value)
    {
        icon.Picture = picture;
        // A picture is drawn with white in place of the bar's colour; without one the icon takes
        // that colour and serves as a swatch.
        icon.Color = string.IsNullOrEmpty(picture) ? bar.Color : Rgba.White;
        // Only the fill is limited, not the text: 45 gives 0.45 and "45%", while 150 gives a full
        // bar and "150%", and -20 an empty one and "-20%".
        bar.FillAmount = Fill(value);
        text.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // The bar's parent holds the bar, its caption and its percentage, so hiding the parent hides all three.
    private static Node BarRow(string name, Rgba color, out Image icon, out Image bar, out Label text, out Label caption)
    {
        var row = new Node(name + "Row") { Layout = LayoutKind.Horizontal, Spacing = 14 };
        // Without a picture the icon is a swatch of the bar's colour.
        icon = row.Add(new Image(name + "BarIcon") { Size = new(BarHeight, BarHeight), VerticalAlign = Align.Center, ShowColorWithoutPicture = true, Color = color });
        var track = row.Add(new Node(name + "BarBg") { Size = new(BarWidth, BarHeight), Background = new Rgba(0.09f, 0.1f, 0.13f), Layout = LayoutKind.Free, VerticalAlign = Align.Center });
        // Built at the track's full width; the value shows through FillAmount, not through a
        // change of size. It is added before the labels so that they lie over it.
        bar = track.Add(new Image(name + "Bar") { Size = new(BarWidth, BarHeight), ShowColorWithoutPicture = true, Color = color, PreserveAspect = false });
        caption = track.Add(new Label(name + "Name") { FontSize = 26, Wrap = false, Size = new(BarWidth - 130, BarHeight), AnchoredPosition = new(12, 4) });
        // The text box runs from 238 to 348, leaving 12 units at the right to match the caption's
        // 12 at the left. The caption's box ends at 242, so a long caption can run up against a
        // wide percentage.
        text = track.Add(new Label(name + "Text") { FontSize = 28, Bold = true, Wrap = false, TextAlign = TextAlign.Right, Size = new(110, BarHeight), AnchoredPosition = new(BarWidth - 122, 2) });
        return row;
    }
}
