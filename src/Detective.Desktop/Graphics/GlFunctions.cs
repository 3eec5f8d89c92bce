/*
 * Resolves five OpenGL entry points by name through SDL and wraps them as typed methods. Load is
 * the way in: it runs Find for each name and builds an instance only when every address was found,
 * so the methods call their pointers without a null check. The addresses belong to the context
 * current at Load, and that context must also be current on the calling thread whenever a method
 * is used.
 */
using Detective.Desktop.Platform;

namespace Detective.Desktop.Graphics;

/// <summary>
/// The few OpenGL calls the game makes beside MonoGame, looked up through SDL in the window's context. Called
/// through plain function pointers: every argument is a number, so no marshalling code is made at start-up.
/// </summary>
internal sealed unsafe class GlFunctions
{
    public const int Texture = 0x1702;
    public const int Texture2D = 0x0DE1;
    public const int TextureBinding2D = 0x8069;
    public const int Framebuffer = 0x8D40;
    public const int ColorAttachment0 = 0x8CE0;
    public const int AttachmentObjectType = 0x8CD0;
    public const int AttachmentObjectName = 0x8CD1;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;
    public const int UnsignedByte = 0x1401;
    public const int NoError = 0;

    /// <summary>
    /// Each signature must match the C function exactly, since nothing checks a call through a raw
    /// pointer. OpenGL enums, object names and sizes are all 32 bits wide, so int serves for them.
    /// </summary>
    private readonly delegate* unmanaged[Cdecl]<int> _getError;
    private readonly delegate* unmanaged[Cdecl]<int, int*, void> _getIntegerv;
    private readonly delegate* unmanaged[Cdecl]<int, int, void> _bindTexture;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, IntPtr, void> _texImage2D;
    private readonly delegate* unmanaged[Cdecl]<int, int, int, int*, void> _getFramebufferAttachmentParameteriv;

    private GlFunctions(IntPtr getError, IntPtr getIntegerv, IntPtr bindTexture, IntPtr texImage2D, IntPtr getFramebufferAttachmentParameteriv)
    {
        _getError = (delegate* unmanaged[Cdecl]<int>)getError;
        _getIntegerv = (delegate* unmanaged[Cdecl]<int, int*, void>)getIntegerv;
        _bindTexture = (delegate* unmanaged[Cdecl]<int, int, void>)bindTexture;
        _texImage2D = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, IntPtr, void>)texImage2D;
        _getFramebufferAttachmentParameteriv = (delegate* unmanaged[Cdecl]<int, int, int, int*, void>)getFramebufferAttachmentParameteriv;
    }

    /// <summary>The functions of the current context, or null with the name of the first one missing.</summary>
    public static GlFunctions? Load(out string? missing)
    {
        // All five lookups run even after a failure, but only the first missing name is kept.
        missing = null;
        var getError = Find("glGetError"u8, ref missing);
        var getIntegerv = Find("glGetIntegerv"u8, ref missing);
        var bindTexture = Find("glBindTexture"u8, ref missing);
        var texImage2D = Find("glTexImage2D"u8, ref missing);
        var getFramebufferAttachmentParameteriv = Find("glGetFramebufferAttachmentParameteriv"u8, ref missing);
        return missing is null ? new GlFunctions(getError, getIntegerv, bindTexture, texImage2D, getFramebufferAttachmentParameteriv) : null;
    }

    /// <summary>
    /// Reading an error also clears it, so an old error must be drained before a call whose own
    /// result is to be tested.
    /// </summary>
    public int GetError() => _getError();

    public int GetInteger(int name)
    {
        // OpenGL writes straight into this one local, so only names that yield a single integer
        // fit; a four-value query such as the viewport would overwrite the stack. A rejected query
        // writes nothing and gives 0.
        var value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    public void BindTexture(int target, int texture) => _bindTexture(target, texture);

    /// <summary>
    /// Replaces the image of the texture bound to the target. The border is 0, and the null data
    /// pointer reserves storage without uploading pixels.
    /// </summary>
    public void TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type) =>
        _texImage2D(target, level, internalFormat, width, height, 0, format, type, IntPtr.Zero);

    public int GetFramebufferAttachmentParameter(int target, int attachment, int name)
    {
        var value = 0;
        _getFramebufferAttachmentParameteriv(target, attachment, name, &value);
        return value;
    }

    // The name must end in a zero byte, as the u8 literals do.
    private static IntPtr Find(ReadOnlySpan<byte> name, ref string? missing)
    {
        IntPtr address;
        // Pinned only for the lookup, which reads up to the zero byte just past the span's end.
        fixed (byte* text = name)
        {
            try
            {
                address = SdlNative.GetGlProcAddress(text);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A missing SDL library or export counts as a missing function, so Load returns
                // null instead of throwing.
                address = IntPtr.Zero;
            }
        }

        if (address == IntPtr.Zero)
        {
            // The span's length leaves out the terminator, so the reported name has no trailing
            // zero character.
            missing ??= System.Text.Encoding.UTF8.GetString(name);
        }

        return address;
    }
}
