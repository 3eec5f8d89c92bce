using System.Diagnostics;

namespace Detective.Tests.Reliability;

/// <summary>A file system of a few hundred kilobytes of memory, mounted for one test, that runs full as a real disk does.</summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes)
    {
        Folder = Path.Combine(Path.GetTempPath(), "detective-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Folder);
    }

    public string Folder { get; }

    /// <summary>Why no such disk can be mounted here, or null when one can.</summary>
    public static string? UnavailableReason() =>
        !OperatingSystem.IsLinux() ? "needs Linux's tmpfs"
        : !Environment.IsPrivilegedProcess ? "needs root to mount a small file system"
        : null;

    /// <summary>Fills what is left with one file; deleting it frees the space again.</summary>
    public string Fill(long leaveBytes = 0)
    {
        var filler = Path.Combine(Folder, "filler");
        var info = new DriveInfo(Folder);
        using var file = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        for (var left = info.AvailableFreeSpace - leaveBytes; left > 0; left -= block.Length)
        {
            try
            {
                file.Write(block);
                file.Flush();
            }
            catch (IOException)
            {
                break;
            }
        }

        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        Directory.Delete(Folder, recursive: true);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {errors}");
        }
    }
}
