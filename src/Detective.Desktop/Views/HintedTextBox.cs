using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>
/// A Myra text box that keeps showing its hint, greyed, while it has the keyboard and is empty: Myra's own
/// hint goes as soon as the box is focused, and the chat box is focused from the moment it opens. A character
/// outside the Basic Multilingual Plane (an emoji) is typed, erased and stepped over whole: half of its pair of
/// UTF-16 units alone is no text the font can measure.
/// </summary>
public sealed class HintedTextBox : TextBox
{
    /// <summary>
    /// Set when the window hands Enter over itself (<see cref="Submit"/>), as it sees every press; Myra's own
    /// polling misses a quick one.
    /// </summary>
    public static bool EnterFromWindow { get; set; }

    /// <summary>Enter was pressed in the box.</summary>
    public event Action? Submitted;

    /// <summary>The hint drawn while focused; Myra draws <see cref="TextBox.HintText"/> while not.</summary>
    public string? FocusedHint { get; set; }

    /// <summary>The node the box stands for.</summary>
    public Detective.Ui.TextInput? Input { get; set; }

    public void Submit() => Submitted?.Invoke();

    /// <summary>Types <paramref name="text"/> at the caret, over the selection; for text whose characters come in pairs.</summary>
    public void Type(string text)
    {
        if (!Enabled || Readonly || string.IsNullOrEmpty(text))
        {
            return;
        }

        // Delete takes the selection away, as a typed character would.
        if (SelectStart != SelectEnd)
        {
            base.OnKeyDown(Keys.Delete);
        }

        Insert(CursorPosition, text);
    }

    public override void OnKeyDown(Keys k)
    {
        base.OnKeyDown(k);
        if (k == Keys.Enter && !EnterFromWindow)
        {
            Submit();
        }

        var text = Text ?? "";
        var at = CursorPosition;

        // The key moved or erased half a pair: once more finishes the character.
        var split = at > 0 && at < text.Length && char.IsHighSurrogate(text[at - 1]) && char.IsLowSurrogate(text[at]);
        var lone = text.Any(char.IsSurrogate) && !text.Where(char.IsSurrogate).Chunk(2).All(p => p.Length == 2);
        if (k is Keys.Back or Keys.Delete or Keys.Left or Keys.Right && (split || lone))
        {
            base.OnKeyDown(k);
        }
    }

    public override void InternalRender(RenderContext context)
    {
        base.InternalRender(context);
        if (!IsKeyboardFocused || !string.IsNullOrEmpty(Text) || string.IsNullOrEmpty(FocusedHint) || Font is not { } font)
        {
            return;
        }

        var bounds = ActualBounds;
        var top = TextVerticalAlignment switch
        {
            VerticalAlignment.Center => bounds.Y + ((bounds.Height - font.LineHeight) / 2),
            VerticalAlignment.Bottom => bounds.Bottom - font.LineHeight,
            _ => bounds.Y,
        };

        // Just right of the caret, so the caret still reads as where typing goes.
        var left = bounds.X + (2 * (Cursor?.Size.X ?? 1));
        var opacity = context.Opacity;
        context.Opacity *= 0.5f;
        context.DrawString(font, FocusedHint, new Vector2(left, top), TextColor);
        context.Opacity = opacity;
    }
}
