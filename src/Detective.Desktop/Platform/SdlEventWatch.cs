using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Detective.Diagnostics;
using System.Text;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Platform;

/// <summary>
/// Sees SDL's events as they arrive, before MonoGame reads them: every mouse press, release and move, the game's keys, and typed text
/// whole, characters outside the Basic Multilingual Plane (emoji) included, which MonoGame's own text event drops.
/// Called on the game thread, from within MonoGame's event loop.
/// </summary>
public sealed unsafe class SdlEventWatch : IDisposable
{
    private const uint KeyDown = 0x300;
    private const uint TextInput = 0x303;
    private const ushort ShiftKeys = 0x3;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    private static SdlEventWatch? _active;
    private readonly IDebugLog _log;
    private bool _added;

    private SdlEventWatch(IDebugLog log)
    {
        _log = log;
    }

    /// <summary>Presses and releases: SDL numbers buttons from 1 (left, middle, right).</summary>
    public event Action<int, bool, Point>? Button;

    /// <summary>The pointer moved to this place in the window.</summary>
    public event Action<Point>? Moved;

    /// <summary>A key going down (not its repeats), by SDL key code, and whether Shift was held.</summary>
    public event Action<int, bool>? Key;

    /// <summary>Typed text, in the order it was typed.</summary>
    public event Action<string>? Text;

    /// <summary>The watch, or null when SDL cannot be asked (another platform under MonoGame).</summary>
    public static SdlEventWatch? Start(IDebugLog log)
    {
        var watch = new SdlEventWatch(log);
        try
        {
            _active = watch;
            SdlNative.AddEventWatch(&OnEvent, IntPtr.Zero);
            watch._added = true;
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _active = null;
            log.LogWarning($"SDL's events cannot be watched ({e.Message}); quick clicks and emoji may be lost.");
            return null;
        }
    }

    public void Dispose()
    {
        if (_added)
        {
            SdlNative.DelEventWatch(&OnEvent, IntPtr.Zero);
            _added = false;
        }

        if (ReferenceEquals(_active, this))
        {
            _active = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            _active?.Handle((byte*)sdlEvent);
        }
        catch (Exception e)
        {
            // An exception must not cross into SDL; the event still reaches MonoGame.
            _active?._log.LogError($"An input event could not be handled: {e}");
        }

        return 1;
    }

    private void Handle(byte* e)
    {
        var type = *(uint*)e;
        switch (type)
        {
            case MouseMotion:
                // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), x, y.
                Moved?.Invoke(new Point(*(int*)(e + 20), *(int*)(e + 24)));
                break;
            case MouseButtonDown or MouseButtonUp:
                // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
                var button = e[16];
                var x = *(int*)(e + 20);
                var y = *(int*)(e + 24);
                Button?.Invoke(button, type == MouseButtonDown, new Point(x, y));
                break;
            case KeyDown:
                // SDL_KeyboardEvent: type, timestamp, windowID, state, repeat, two of padding, then the key: scan code, key code, modifiers.
                if (e[13] == 0)
                {
                    Key?.Invoke(*(int*)(e + 20), (*(ushort*)(e + 24) & ShiftKeys) != 0);
                }

                break;
            case TextInput:
                // SDL_TextInputEvent: type, timestamp, windowID, then up to 32 bytes of zero-ended UTF-8.
                var text = e + 12;
                var length = 0;
                while (length < 32 && text[length] != 0)
                {
                    length++;
                }

                Text?.Invoke(Encoding.UTF8.GetString(text, length));
                break;
        }
    }
}
