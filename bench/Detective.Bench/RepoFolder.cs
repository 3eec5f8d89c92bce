namespace Detective.Bench;

/// <summary>Finds the repository the benchmarks were built from, for its content folder and projects.</summary>
public static class RepoFolder
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    private static string Find()
    {
        // The program lies below bin/ in the repository; a copy elsewhere is run from inside the repository.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Detective.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("Run the benchmarks from inside the repository: Detective.slnx was found neither above the program nor above the current folder.");
    }
}
