namespace Detective.Tests.Hosting;

/// <summary>The checkout the tests were built from, found above the test binaries.</summary>
internal static class RepositoryFolder
{
    public static string Root
    {
        get
        {
            var repository = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(repository.FullName, "Detective.slnx")))
            {
                repository = repository.Parent ?? throw new InvalidOperationException("Repository root not found above the test binaries.");
            }

            return repository.FullName;
        }
    }
}
