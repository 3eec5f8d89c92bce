namespace Detective.Scripting;

/// <summary>What a script asks of the host it runs in, beyond the game itself.</summary>
public interface IScriptHost
{
    /// <summary>Whether <c>screenshot FILE</c> works here (the window: yes; the headless runner: no).</summary>
    bool CanTakeScreenshots { get; }

    /// <summary>Draws the current frame and writes it to <paramref name="path"/> as PNG.</summary>
    void Screenshot(string path);
}
