using Detective.Desktop.Graphics;
using Detective.Desktop.Text;
using Detective.Hosting;
using Detective.Ui;
using Microsoft.Xna.Framework;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace Detective.Desktop.Views;

/// <summary>
/// Mirrors and lays out, once and off screen, a throwaway tree of the kinds of node and the font sizes the hub's first
/// frame shows, while the game thread would otherwise only wait for the game to start on its worker: the first real frame
/// then finds the code it runs compiled.
/// </summary>
public static class FirstFrameWarmUp
{
    private const string Sample = "The Agency: Rain runs down the window, 0123456789. Offline? Key, endpoint!";

    public static void Run(PlatformServices services, FontLibrary fonts, TextureCache textures)
    {
        var scene = new Scene(services);
        var screen = scene.Screens.Add(new Node("WarmUp") { Size = scene.Root.Size, Layout = LayoutKind.Vertical });
        screen.Add(new Label("Title", Sample) { FontSize = 72, Bold = true, TextAlign = TextAlign.Center });
        screen.Add(new Label("Body", Sample) { FontSize = 46, TextAlign = TextAlign.Center, Color = new Rgba(0.95f, 0.85f, 0.6f, 0.5f) });
        screen.Add(new Label("Line", Sample) { FontSize = 28, Wrap = false, Padding = new Thickness(40, 0, 40, 0) });
        var button = screen.Add(new Button("Button") { Size = new(250, 80), Background = new Rgba(0.16f, 0.17f, 0.22f), Layout = LayoutKind.Horizontal });
        button.Add(new Label("Caption", Sample) { FontSize = 38, Bold = true, Wrap = false, VerticalAlign = Align.Center });

        var desktop = new MyraDesktop { TransformOrigin = Vector2.Zero, Scale = new Vector2(0.5f) };
        var mirror = new NodeMirror(scene.Root, new MirrorContext(desktop, fonts, textures, services.Log));
        mirror.Sync();
        try
        {
            // Laid out but not drawn: drawing this early makes the software renderer hold tens of megabytes more
            // for the rest of the run.
            desktop.UpdateLayout();
        }
        finally
        {
            desktop.Dispose();
        }
    }
}
