namespace Detective.Hosting;

/// <summary>Where the game keeps the player's files: saved state, user settings and the debug log.</summary>
public static class DataFolder
{
    private const string FolderName = "Detective";

    /// <summary>The per-user data folder, e.g. ~/.local/share/Detective on Linux; it may not exist yet.</summary>
    public static string Default()
    {
        var local = Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(local))
        {
            return Path.Combine(local, FolderName);
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException(
                "No per-user data folder: the system names none and HOME is not set; give one with --data DIR.");
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }
}
