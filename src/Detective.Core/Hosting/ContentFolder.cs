namespace Detective.Hosting;

/// <summary>The folder holding the catalogue, stories and media; every content path must resolve inside it.</summary>
public sealed class ContentFolder
{
    // Linux gives up after 40 links too (ELOOP).
    private const int MaxLinkHops = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public ContentFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The full path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The full path of a content path given relative to the folder with / or \ separators;
    /// null for a null, empty or blank path, which means "none".
    /// </summary>
    /// <exception cref="ContentPathException">The path is absolute, leaves the folder (also by a symbolic link), or names something that is neither a regular file nor a folder.</exception>
    public string? Resolve(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            return null;
        }

        // Stories are written on any system: refuse Windows-absolute paths everywhere too.
        var portable = relativePath.Replace('\\', '/');
        if (portable.StartsWith('/') || Path.IsPathRooted(portable) || (portable.Length >= 2 && char.IsAsciiLetter(portable[0]) && portable[1] == ':'))
        {
            throw Refused(relativePath, "is absolute; give it relative to the content folder");
        }

        var full = Path.GetFullPath(Path.Combine(Root, portable));
        if (!IsInside(full, Root))
        {
            throw Refused(relativePath, "leaves the content folder");
        }

        if (!IsInside(RealPath(full, relativePath), RealPath(Root, relativePath)))
        {
            throw Refused(relativePath, "leaves the content folder through a symbolic link");
        }

        // A FIFO would hold the reader for ever, a device might never end: only files and folders are content.
        if (FileKind.IsSpecial(full))
        {
            throw Refused(relativePath, "is neither a regular file nor a folder (a FIFO, a device or a socket)");
        }

        return full;
    }

    /// <summary>Whether the path names an existing file or folder; false for "none".</summary>
    /// <exception cref="ContentPathException">The path leaves the folder.</exception>
    public bool Exists(string? relativePath) =>
        Resolve(relativePath) is { } full && (File.Exists(full) || Directory.Exists(full));

    public string ReadAllText(string relativePath) => File.ReadAllText(Require(relativePath));

    public Stream OpenRead(string relativePath) => File.OpenRead(Require(relativePath));

    private string Require(string relativePath) =>
        Resolve(relativePath) ?? throw new ArgumentException("A content path is required.", nameof(relativePath));

    private static bool IsInside(string path, string folder)
    {
        if (string.Equals(path, folder, PathComparison))
        {
            return true;
        }

        var prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, PathComparison);
    }

    // The path with every symbolic link followed, the way the system follows them: each link's target,
    // and any ".." after it, applies to the real folder reached so far. Missing parts stay as written.
    private static string RealPath(string fullPath, string relativePath)
    {
        var current = Path.GetPathRoot(fullPath)!;
        var remaining = new Stack<string>(Split(fullPath[current.Length..]).Reverse());
        var hops = 0;
        while (remaining.TryPop(out var part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, part);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                throw Refused(relativePath, "goes through too many symbolic links");
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            foreach (var piece in Split(target).Reverse())
            {
                remaining.Push(piece);
            }
        }

        return current;
    }

    private static string[] Split(string path) => path.Split(Separators, StringSplitOptions.RemoveEmptyEntries);

    private static ContentPathException Refused(string relativePath, string problem) =>
        new(relativePath, $"Content path \"{relativePath}\" {problem}");
}
