using Detective.Desktop.Graphics;
using Detective.Desktop.Text;
using Detective.Diagnostics;
using Detective.Ui;
using Myra.Graphics2D.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace Detective.Desktop.Views;

/// <summary>What every node view shares: the desktop, fonts, pictures, the log, and a guarded way into game code.</summary>
public sealed class MirrorContext
{
    public MirrorContext(MyraDesktop desktop, FontLibrary fonts, TextureCache textures, IDebugLog log)
    {
        Desktop = desktop;
        Fonts = fonts;
        Textures = textures;
        Log = log;
    }

    public MyraDesktop Desktop { get; }

    public FontLibrary Fonts { get; }

    public TextureCache Textures { get; }

    public IDebugLog Log { get; }

    /// <summary>Whether a view changed a widget since <see cref="TakeChanged"/> last asked: the frame must be drawn anew.</summary>
    public bool Changed { get; private set; }

    public void MarkChanged() => Changed = true;

    /// <summary>Whether anything changed, clearing the mark.</summary>
    public bool TakeChanged()
    {
        var changed = Changed;
        Changed = false;
        return changed;
    }

    /// <summary>
    /// Runs game code for a widget event. Myra raises events from inside its render call, so a
    /// failure there would end the frame loop: it is logged, and the game carries on.
    /// </summary>
    public void Dispatch(Node node, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.LogError($"{what} of {node} failed: {e}");
        }
    }
}
