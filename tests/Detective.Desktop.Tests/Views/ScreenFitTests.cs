/*
 * Checks by arithmetic, without opening a window, that the HUD's top bar and the notifications fit
 * the canvas at each text size. The tests build the game's real node trees, then Place works out
 * boxes for fixed-size children and the caption helpers measure text in the real fonts. The first
 * test tries the combinations of optional buttons; the second follows a sliding notification
 * between the controls above and below it. The helpers imitate the stacks' layout rules, so they
 * must change together with them.
 */
using Detective.Desktop.Text;
using Detective.Diagnostics;
using Detective.Storage;
using Detective.Desktop.Views;
using Detective.Flow;
using Detective.Hosting;
using Detective.Screens;
using Detective.Ui;
using Detective.Ui.Notifications;
using FontStashSharp;

namespace Detective.Desktop.Tests.Views;

/// <summary>
/// The HUD's top bar and the notifications laid out from their node trees as the stacks place fixed-size children,
/// with captions measured in the game's own fonts at every text size.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// Loaded once and shared by all the theory rows, as reading the font files for each would be
    /// slow.
    /// </summary>
    private static readonly FontSystem Regular = Load(FontLibrary.RegularPath);
    private static readonly FontSystem Bold = Load(FontLibrary.BoldPath);

    /// <summary>
    /// The rows come from the game's own list of steps, so a new text size is tested as soon as it
    /// is added.
    /// </summary>
    public static TheoryData<string> TextSizes => new(TextSize.Steps.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void Every_top_bar_control_the_game_can_show_fits_the_canvas_apart_with_its_caption_whole(string sizeName)
    {
        var scale = TextSize.Named(sizeName)!.Scale;
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, "m", 30, offline: true);
        var root = UIGameHud.Template(settings);
        var bar = root.Find("TopBar")!;
        var energy = (Button)root.Find("EnergyButton")!;
        var coins = (Button)root.Find("CurrencyButton")!;
        // The order matters: bit i of the counter below switches entry i, and entry 3 is taken to
        // be Settings.
        var optional = new[] { coins, (Button)root.Find("NotebookButton")!, (Button)root.Find("CatalogButton")!, (Button)root.Find("SettingsButton")! };
        ((Label)energy.Find("Text")!).Text = "999";
        ((Label)coins.Find("Text")!).Text = "999";

        // Energy shows whenever the bar does; the balance and the three buttons each come and go.
        for (var shown = 0; shown < 1 << optional.Length; shown++)
        {
            for (var i = 0; i < optional.Length; i++)
            {
                // The same tree is reused for each combination, so hidden buttons must be set as
                // well as shown ones.
                optional[i].SetActive((shown & (1 << i)) != 0);
            }

            // Place also returns the containers, which naturally overlap their contents, so
            // buttons alone are kept.
            var boxes = Place(bar, 0, 0).Where(b => b.Node is Button && b.Node.ActiveSelf).ToList();
            var combination = string.Join("+", boxes.Select(b => b.Node.Name));
            foreach (var box in boxes)
            {
                Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= Scene.CanvasWidth, $"{combination} at {sizeName}: {box} leaves the canvas");
                // The size is fixed whatever the text size, so a larger font can outgrow it.
                Assert.True(CaptionWidth((Button)box.Node, scale) <= box.Width, $"{combination} at {sizeName}: the caption of {box.Node.Name} is wider than its {box.Width}");
                Assert.True(CaptionHeight((Button)box.Node, scale) <= box.Height, $"{combination} at {sizeName}: the caption of {box.Node.Name} is taller than its {box.Height}");
                Assert.DoesNotContain(boxes, other => other != box && other.Overlaps(box));
            }

            // Settings keeps its place at the top right, where the window's own tests reach for it.
            if (optional[3].ActiveSelf)
            {
                // Compared by node, since the box moves with the buttons shown beside it; Single
                // fails if Settings was not placed at all.
                var settingsBox = boxes.Single(b => b.Node == optional[3]);
                Assert.True(settingsBox.Contains(940, 70) && Scene.CanvasWidth - settingsBox.Right <= 40, $"{combination}: Settings at {settingsBox}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void A_notification_never_stands_over_the_bars_of_a_chat_or_the_hud_buttons_while_it_slides_in_or_rests(string sizeName)
    {
        var scale = TextSize.Named(sizeName)!.Scale;
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, "m", 30, offline: true);
        // The scene is built just for its notification service; the log and store live in memory,
        // so nothing is written to disk.
        var service = new Scene(new PlatformServices { Log = new MemoryDebugLog(), Store = new MemoryKeyValueStore(), Settings = settings, Content = new ContentFolder(Path.GetTempPath()) }).Notifications;
        // Has to come before the kinds, position and animation are read from the service below.
        NotificationTemplates.Install(service);

        // The chat's upper controls: the panel's title bar, the bar with Back, the name (wrapped onto two lines) and
        // Show, and the row of action buttons under it.
        var window = ScreenStyle.Window("Chat", out var popup);
        var titleBar = window.Add(ScreenStyle.TitleBar("Characters", popup, out _));
        var chat = ChatTemplates.Pane(window.Add(ScreenStyle.Slider()));
        var actions = chat.SliderImage!.Find("Actions")!;
        // Adds up the title bar, the top bar with its name on two lines, and one row of action
        // buttons with its padding: the lowest point of the chat's upper controls.
        var header = RowHeight(titleBar, scale) + RowHeight(chat.TopBarBG!, scale, wrappedLines: 2) + actions.Padding.Top + actions.Padding.Bottom + ((Button)actions.Find("PrimaryAction")!).Size.Y;

        // What sits low: the chat's input bar, the HUD's bottom row of list buttons and the exit button above it.
        var inputBar = chat.BottomBarBG!;
        var hud = UIGameHud.Template(settings);
        var bottomRow = hud.Find("BottomButtons")!;
        var exit = hud.Find("ExitButton")!;
        // The two stacks are never on top of one another, so the taller one, taken from the canvas
        // height, marks where the low controls begin.
        var low = Scene.CanvasHeight - Math.Max(
            inputBar.Padding.Top + inputBar.Padding.Bottom + (2 * Line(Regular, 40 * scale)),
            bottomRow.Padding.Top + bottomRow.Padding.Bottom + 130 + exit.Size.Y + exit.Margin.Bottom);

        // A notification with a message long enough to wrap once.
        var node = service.Kinds[0].Template();
        var view = node.GetComponent<NotificationView>()!;
        // One title line and two message lines, with the padding and the one gap between them, at
        // the scaled font sizes.
        var height = node.Padding.Top + node.Padding.Bottom + node.Spacing + Line(Bold, view.Title!.FontSize * scale) + (2 * Line(Regular, view.Message!.FontSize * scale));
        // Margins are included because a slide travels by this size; the visible box is just
        // height tall.
        var size = new Microsoft.Xna.Framework.Vector2(node.Size.X, height + node.Margin.Top + node.Margin.Bottom);
        // The sums below measure down from the top edge and would mean nothing for a notification
        // at the bottom.
        Assert.Equal(NotificationPosition.TopMiddle, service.Position);
        // Samples the way in as well as the rest, since an animation may cross a bar that its end
        // position clears.
        foreach (var shown in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            var pose = NotificationPlacement.Pose(service.Animation, shown, size);
            // The offset is added to the resting place. A SlideDown would start at minus the full
            // size, putting the top above the canvas and failing the next check.
            var top = node.Margin.Top + pose.Offset.Y;
            Assert.True(top >= header, $"at {shown} of its way in at {sizeName} its top {top} is over the chat's bars, which end at {header}");
            Assert.True(top + height <= low, $"at {shown} of its way in at {sizeName} its foot {top + height} is over the low controls from {low}");
        }
    }

    /// <summary>
    /// A row is as tall as its tallest child plus padding. Labels are measured from the font, as
    /// their height follows the text size; other children use their set size. The row must have at
    /// least one child, because Max fails on none.
    /// </summary>
    private static float RowHeight(Node row, float scale, int wrappedLines = 1)
    {
        var tallest = row.Children.Max(child => child switch
        {
            Label label => wrappedLines * Line(label.Bold ? Bold : Regular, label.FontSize * scale),
            _ => child.Size.Y,
        });
        return row.Padding.Top + row.Padding.Bottom + tallest;
    }

    // The stacks' placement of fixed-size children: one after another along the stack, spacing between the shown ones,
    // a filling child taking what the fixed ones leave.
    private static IEnumerable<Box> Place(Node node, float x, float y)
    {
        // A layout other than horizontal is stacked downwards.
        var horizontal = node.Layout == LayoutKind.Horizontal;
        var shown = node.Children.Where(c => c.ActiveSelf).ToList();
        // Spacing lies between shown children: three of width 100 with spacing 10 take 320. The
        // Max keeps an empty stack from getting a negative gap.
        var fixedLength = shown.Where(c => c.Fill <= 0).Sum(c => horizontal ? c.Size.X : c.Size.Y) + (node.Spacing * Math.Max(0, shown.Count - 1));
        // A horizontal stack is taken to span the whole canvas, while a vertical one uses its own
        // height.
        var room = (horizontal ? Scene.CanvasWidth - node.Padding.Left - node.Padding.Right : node.Size.Y - node.Padding.Top - node.Padding.Bottom) - fixedLength;
        var at = horizontal ? x + node.Padding.Left : y + node.Padding.Top;
        foreach (var child in shown)
        {
            // A filling child gets all the room left, so the sum holds for one per stack. When the
            // fixed children already overflow, it shrinks to 0 and not below.
            var length = child.Fill > 0 ? Math.Max(0, room) : horizontal ? child.Size.X : child.Size.Y;
            var box = horizontal ? new Box(child, at, y + node.Padding.Top, length, child.Size.Y) : new Box(child, x + node.Padding.Left, at, child.Size.X, length);
            yield return box;
            // Nested stacks are walked too, but not the inside of a button, whose caption is
            // measured separately.
            if (child.Layout is LayoutKind.Vertical or LayoutKind.Horizontal && child is not Button)
            {
                foreach (var inner in Place(child, box.X, box.Y))
                {
                    yield return inner;
                }
            }

            at += length + node.Spacing;
        }
    }

    /// <summary>
    /// Gives the width a button needs for its text, padding included, to be held against the width
    /// it has.
    /// </summary>
    private static float CaptionWidth(Button button, float scale)
    {
        // A button without children draws its own text in the regular font.
        if (button.Children.Count == 0)
        {
            return button.Padding.Left + button.Padding.Right + Regular.GetFont(button.FontSize * scale).MeasureString(button.Text).X;
        }

        // Hidden labels take no width and no gap, so they are left out.
        var labels = button.Children.OfType<Label>().Where(l => l.ActiveSelf).ToList();
        return button.Padding.Left + button.Padding.Right + (button.Spacing * (labels.Count - 1))
            + labels.Sum(l => (l.Bold ? Bold : Regular).GetFont(l.FontSize * scale).MeasureString(l.Text).X);
    }

    /// <summary>
    /// Labels in a button stand side by side, so the tallest decides. Padding is not counted here,
    /// unlike in CaptionWidth.
    /// </summary>
    private static float CaptionHeight(Button button, float scale) => button.Children.Count == 0
        ? Line(Regular, button.FontSize * scale)
        : button.Children.OfType<Label>().Max(l => Line(l.Bold ? Bold : Regular, l.FontSize * scale));

    /// <summary>
    /// Line height depends on font and size, not on the text, so captions need no measuring for it.
    /// </summary>
    private static float Line(FontSystem system, float size) => system.GetFont(size).LineHeight;

    private static FontSystem Load(string path)
    {
        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", path)));
        return system;
    }

    /// <summary>
    /// A placed node in canvas units, with x running right and y running down from the top left
    /// corner.
    /// </summary>
    private sealed record Box(Node Node, float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;

        /// <summary>
        /// Strict comparisons let boxes touch: one ending at 100 does not overlap one starting at
        /// 100.
        /// </summary>
        public bool Overlaps(Box other) => X < other.Right && other.X < Right && Y < other.Y + other.Height && other.Y < Y + Height;

        /// <summary>
        /// The left and top edges belong to the box, the right and bottom ones do not, so a point
        /// on a shared edge is in one box only.
        /// </summary>
        public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Y + Height;
    }
}
