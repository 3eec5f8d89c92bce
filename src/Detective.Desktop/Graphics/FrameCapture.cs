using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>Writes what the window shows as PNG files.</summary>
public static class FrameCapture
{
    /// <summary>Draws a frame off screen with <paramref name="draw"/>, at the back buffer's size, and saves it.</summary>
    public static void RenderToFile(GraphicsDevice device, Action draw, string path)
    {
        var parameters = device.PresentationParameters;
        var (width, height) = (parameters.BackBufferWidth, parameters.BackBufferHeight);
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        try
        {
            draw();
        }
        finally
        {
            device.SetRenderTargets(previous);
        }

        var pixels = new Color[width * height];
        target.GetData(pixels);
        Save(device, pixels, width, height, path);
    }

    private static void Save(GraphicsDevice device, Color[] pixels, int width, int height, string path)
    {
        // Translucent UI leaves the frame's alpha below one in places; a screenshot shows the frame opaque, as on screen.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
