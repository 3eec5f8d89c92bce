using Detective.Ui;

namespace Detective.Diagnostics;

/// <summary>
/// What the screens show, as tagged lines ("story", "popup", an entity's name, …). The headless runner
/// prints them; the window ignores them; tests read them.
/// </summary>
public sealed class Transcript
{
    public event Action<string, string>? LineWritten;

    /// <summary>Writes one line; colour tags are removed, so readers see what a player reads.</summary>
    public void Write(string tag, string text) => LineWritten?.Invoke(tag, RichText.Strip(text));

    /// <summary>Writes one line given as characters; its string is made only when someone reads the transcript.</summary>
    public void Write(string tag, ReadOnlySpan<char> text)
    {
        if (LineWritten is { } written)
        {
            written(tag, RichText.Strip(new string(text)));
        }
    }
}
