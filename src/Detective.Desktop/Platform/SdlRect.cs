using System.Runtime.InteropServices;

namespace Detective.Desktop.Platform;

/// <summary>SDL's rectangle, as its calls fill it.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct SdlRect
{
    public int X;
    public int Y;
    public int W;
    public int H;
}
