namespace Detective.Hosting;

/// <summary>A path in the content refers outside the content folder.</summary>
public sealed class ContentPathException : Exception
{
    public ContentPathException(string relativePath, string message)
        : base(message)
    {
        RelativePath = relativePath;
    }

    /// <summary>The path as the content gave it.</summary>
    public string RelativePath { get; }
}
