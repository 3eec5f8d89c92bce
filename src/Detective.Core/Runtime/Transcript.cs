namespace Detective.Runtime;

/// <summary>
/// What the screens show, as tagged lines ("story", "popup", an entity's name, …). The headless runner
/// prints them; the window ignores them; tests read them.
/// </summary>
public sealed class Transcript
{
    public event Action<string, string>? LineWritten;

    /// <summary>Writes one line; colour tags are removed, so readers see what a player reads.</summary>
    public void Write(string tag, string text) => LineWritten?.Invoke(tag, RichText.Strip(text));
}
