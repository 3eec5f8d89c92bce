using System.Reflection;
using System.Runtime.InteropServices;

namespace Detective.Desktop.Platform;

/// <summary>The few SDL2 calls the game makes itself, from the SDL library MonoGame ships and has already loaded.</summary>
internal static class SdlNative
{
    private const string Library = "SDL2";

    static SdlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);
    }

    [DllImport(Library, EntryPoint = "SDL_SetClipboardText")]
    public static extern int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library, EntryPoint = "SDL_GetClipboardText")]
    public static extern IntPtr GetClipboardText();

    [DllImport(Library, EntryPoint = "SDL_free")]
    public static extern void Free(IntPtr memory);

    [DllImport(Library, EntryPoint = "SDL_GetError")]
    public static extern IntPtr GetError();

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    public static extern IntPtr GetCurrentVideoDriver();

    [DllImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static extern int GetWindowDisplayIndex(IntPtr window);

    /// <summary>The part of display <paramref name="index"/> that windows may use: without task bars and docks.</summary>
    [DllImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static extern int GetDisplayUsableBounds(int index, out SdlRect bounds);

    /// <summary>The address of an OpenGL function in the current context, by its zero-ended name; zero when the driver lacks it.</summary>
    [DllImport(Library, EntryPoint = "SDL_GL_GetProcAddress")]
    public static extern unsafe IntPtr GetGlProcAddress(byte* name);

    /// <summary>Calls <paramref name="filter"/> with each event as SDL queues it, on the thread that pumps events.</summary>
    [DllImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static extern unsafe void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static extern unsafe void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    public static string LastError() => Marshal.PtrToStringUTF8(GetError()) ?? "";

    /// <summary>The name of SDL's video driver ("x11", "wayland", "offscreen", …); null when SDL cannot be asked.</summary>
    public static string? VideoDriver()
    {
        try
        {
            return Marshal.PtrToStringUTF8(GetCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // The file names MonoGame loads SDL2 by on each system.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        var candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, searchPath, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}
