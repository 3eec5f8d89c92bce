/*
 * Resolves a small set of OpenGL entry points by name and exposes them as typed delegates. Load
 * asks Find for each one, and builds an instance only if all were found, so a caller holding an
 * instance never meets a null function. The window's OpenGL context has to exist and be current
 * before Load runs.
 */
using System.Runtime.InteropServices;

namespace Detective.Desktop;

/// <summary>The few OpenGL calls the game makes beside MonoGame, looked up through SDL in the window's context.</summary>
internal sealed class GlFunctions
{
    /// <summary>
    /// These values are fixed by the OpenGL standard and reach the driver as bare integers, so they
    /// must not be renumbered.
    /// </summary>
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

    private GlFunctions(GetErrorCall getError, GetIntegerCall getInteger, BindTextureCall bindTexture, TexImage2DCall texImage2D, AttachmentParameterCall attachmentParameter)
    {
        GetError = getError;
        GetInteger = getInteger;
        BindTexture = bindTexture;
        TexImage2D = texImage2D;
        GetFramebufferAttachmentParameter = attachmentParameter;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int GetErrorCall();

    /// <summary>
    /// Receives one integer, so pass only names that yield a single value; one that yields several
    /// would write past the variable.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void GetIntegerCall(int name, out int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void BindTextureCall(int target, int texture);

    /// <summary>
    /// A zero pixels pointer allocates the storage without uploading data, leaving its contents
    /// undefined, unless a pixel unpack buffer is bound.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void TexImage2DCall(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void AttachmentParameterCall(int target, int attachment, int name, out int value);

    /// <summary>
    /// Each call returns one recorded error and clears it, so checking a particular call means
    /// draining older errors first.
    /// </summary>
    public GetErrorCall GetError { get; }

    public GetIntegerCall GetInteger { get; }

    public BindTextureCall BindTexture { get; }

    public TexImage2DCall TexImage2D { get; }

    public AttachmentParameterCall GetFramebufferAttachmentParameter { get; }

    /// <summary>The functions of the current context, or null with the name of the first one missing.</summary>
    public static GlFunctions? Load(out string? missing)
    {
        // Also serves as the success flag: it stays null only while every lookup succeeds.
        missing = null;
        var getError = Find<GetErrorCall>("glGetError", ref missing);
        var getInteger = Find<GetIntegerCall>("glGetIntegerv", ref missing);
        var bindTexture = Find<BindTextureCall>("glBindTexture", ref missing);
        var texImage2D = Find<TexImage2DCall>("glTexImage2D", ref missing);
        var attachmentParameter = Find<AttachmentParameterCall>("glGetFramebufferAttachmentParameteriv", ref missing);
        // The null-forgiving marks hold because Find returns null only after a name has been put
        // in missing.
        return missing is null ? new GlFunctions(getError!, getInteger!, bindTexture!, texImage2D!, attachmentParameter!) : null;
    }

    /// <summary>
    /// Turns a function name into a delegate. On failure it returns null and records the name,
    /// without stopping the lookups that follow.
    /// </summary>
    private static T? Find<T>(string name, ref string? missing)
        where T : Delegate
    {
        IntPtr address;
        try
        {
            address = SdlNative.GetGlProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An absent SDL library or export counts as a missing function, so Load reports it
            // instead of throwing.
            address = IntPtr.Zero;
        }

        if (address == IntPtr.Zero)
        {
            // Keeps the first failure: if glBindTexture and glTexImage2D are both absent, missing
            // stays "glBindTexture".
            missing ??= name;
            return null;
        }

        return Marshal.GetDelegateForFunctionPointer<T>(address);
    }
}
