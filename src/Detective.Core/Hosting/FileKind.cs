using System.Runtime.InteropServices;

namespace Detective.Hosting;

/// <summary>
/// Whether a path names a regular file, a folder or something else (a FIFO, a device, a socket), which .NET does
/// not tell apart: opening a FIFO to read it waits for a writer for ever, and a device may never end.
/// </summary>
public static class FileKind
{
    // statx(2): the same record layout on every Linux architecture, unlike stat(2).
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxBufferSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    /// <summary>
    /// True when <paramref name="path"/> exists (links followed) and is neither a regular file nor a folder. False
    /// where the system cannot say (no statx: Linux before 3.11, other systems), as .NET itself would read on.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var buffer = new byte[StatxBufferSize];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }

        var type = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
        return type is not (RegularType or FolderType);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
