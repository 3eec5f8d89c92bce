namespace Detective.Hosting;

/// <summary>
/// The one running copy's hold on its data folder: an exclusive OS lock on a lock file there, released when the
/// copy ends however it ends, so a second copy cannot mix its saves into the first one's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "detective.lock";

    // What .NET gives for a file another handle holds locked: Windows's "sharing violation", else flock's EWOULDBLOCK.
    private static readonly int Locked = OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="folder"/>, which must exist.</summary>
    /// <exception cref="DataFolderInUseException">Another copy of the game holds it.</exception>
    /// <exception cref="IOException">The lock file cannot be made or opened (a folder that cannot be written).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // On Unix FileShare.None takes flock(LOCK_EX), on Windows an exclusive share: both end with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult == Locked)
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public void Dispose() => _file.Dispose();
}
