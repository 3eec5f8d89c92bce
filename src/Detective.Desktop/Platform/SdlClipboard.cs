using System.Runtime.InteropServices;
using Detective.Diagnostics;
using Detective.Platform;

namespace Detective.Desktop.Platform;

/// <summary>The system clipboard through SDL2; if SDL cannot be reached it logs once and keeps the text inside the game.</summary>
public sealed class SdlClipboard : IClipboard
{
    private string _localText = "";
    private bool _sdlFailed;
    private IDebugLog? _log;

    /// <summary>Gives the clipboard the log its one failure report goes to; the services that hold it are built after the clipboard.</summary>
    public void Attach(IDebugLog log) => _log = log;

    public string GetText()
    {
        if (_sdlFailed)
        {
            return _localText;
        }

        try
        {
            var text = SdlNative.GetClipboardText();
            if (text == IntPtr.Zero)
            {
                Fail($"SDL_GetClipboardText failed: {SdlNative.LastError()}");
                return _localText;
            }

            try
            {
                return Marshal.PtrToStringUTF8(text) ?? "";
            }
            finally
            {
                SdlNative.Free(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Fail(e.Message);
            return _localText;
        }
    }

    public void SetText(string text)
    {
        _localText = text;
        if (_sdlFailed)
        {
            return;
        }

        try
        {
            if (SdlNative.SetClipboardText(text) != 0)
            {
                Fail($"SDL_SetClipboardText failed: {SdlNative.LastError()}");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string reason)
    {
        _sdlFailed = true;
        _log?.LogWarning($"The system clipboard is not available ({reason}); copy and paste work inside the game only.");
    }
}
