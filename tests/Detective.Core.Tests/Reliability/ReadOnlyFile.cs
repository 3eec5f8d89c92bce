using System.Diagnostics;

namespace Detective.Tests.Reliability;

/// <summary>Makes a file or folder refuse writes, even to root, which writes through file permissions: for root it is made immutable.</summary>
internal static class ReadOnlyFile
{
    public static void Lock(string path)
    {
        if (Environment.IsPrivilegedProcess && OperatingSystem.IsLinux())
        {
            Chattr("+i", path);
        }
        else
        {
            File.SetAttributes(path, File.GetAttributes(path) | FileAttributes.ReadOnly);
        }
    }

    public static void Unlock(string path)
    {
        if (Environment.IsPrivilegedProcess && OperatingSystem.IsLinux())
        {
            Chattr("-i", path);
        }
        else
        {
            File.SetAttributes(path, File.GetAttributes(path) & ~FileAttributes.ReadOnly);
        }
    }

    private static void Chattr(string change, string path)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr") { ArgumentList = { change, path }, UseShellExecute = false })!;
        process.WaitForExit();
    }
}
