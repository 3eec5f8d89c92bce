using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>
/// Stores a colour render target's texture in the window's own byte order (blue first). MonoGame's desktop build
/// makes every colour target red first, and a software renderer then converts each pixel whenever the texture is
/// drawn to the window; in the window's order, and with no depth buffer on the window, it copies it on its fast
/// path instead. For the cached frame, drawn over the whole window every frame, that drawing is most of a frame's
/// cost. The texture keeps its colours and its MonoGame format: only the driver's layout of the same pixels
/// changes, as the storage is given anew with the pixels handed over blue first.
/// </summary>
internal static class BgraStorage
{
    private static GlFunctions? _gl;
    private static string? _missing;

    /// <summary>
    /// Gives <paramref name="target"/>, bound as the device's render target and not yet drawn, its new storage.
    /// Returns null when done, or why not; the target is then as MonoGame made it.
    /// </summary>
    public static string? Apply(RenderTarget2D target)
    {
        if (_gl is null && _missing is null)
        {
            _gl = GlFunctions.Load(out _missing);
        }

        if (_gl is not { } gl)
        {
            return $"the driver has no {_missing}";
        }

        // Errors left by earlier calls would be taken for this one's.
        for (var i = 0; i < 16 && gl.GetError() != GlFunctions.NoError; i++)
        {
        }

        if (gl.GetFramebufferAttachmentParameter(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.AttachmentObjectType) != GlFunctions.Texture)
        {
            return "the render target is not a texture";
        }

        var texture = gl.GetFramebufferAttachmentParameter(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.AttachmentObjectName);
        var bound = gl.GetInteger(GlFunctions.TextureBinding2D);
        gl.BindTexture(GlFunctions.Texture2D, texture);
        gl.TexImage2D(GlFunctions.Texture2D, 0, GlFunctions.Rgba, target.Width, target.Height, GlFunctions.Bgra, GlFunctions.UnsignedByte);
        var error = gl.GetError();

        // MonoGame keeps track of what it bound, so the binding goes back as it was.
        gl.BindTexture(GlFunctions.Texture2D, bound);
        return error == GlFunctions.NoError ? null : $"OpenGL error 0x{error:X4}";
    }
}
