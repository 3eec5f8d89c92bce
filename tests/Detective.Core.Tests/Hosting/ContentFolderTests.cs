/*
 * Checks that ContentFolder reads files inside its root and refuses paths that lead out of it. The
 * constructor builds a real temporary tree, with a picture under root/art and a file in a sibling
 * folder named outside, which gives escaping paths and links something to reach. Tests send paths
 * through Resolve, Exists, ReadAllText and OpenRead and compare the result or the
 * ContentPathException. The tree is deleted after each test.
 */
using Detective.Hosting;

namespace Detective.Tests.Hosting;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly ContentFolder _content;

    public ContentFolderTests()
    {
        _root = Path.Combine(_folder, "root");
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        Directory.CreateDirectory(Path.Combine(_folder, "outside"));
        File.WriteAllText(Path.Combine(_root, "art", "a.png"), "picture");
        File.WriteAllText(Path.Combine(_folder, "outside", "secret.txt"), "secret");
        // The root is given with a trailing separator, yet Root is expected without one.
        _content = new ContentFolder(_root + Path.DirectorySeparatorChar);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Either slash separates, doubled slashes count as one, and dots are worked out, so
    /// "./art/../art/a.png" ends at art/a.png.
    /// </summary>
    [Theory]
    [InlineData("art/a.png")]
    [InlineData("art\\a.png")]
    [InlineData("./art/../art/a.png")]
    [InlineData("art//a.png")]
    public void Relative_paths_resolve_inside_the_folder(string path)
    {
        Assert.Equal(_root, _content.Root);
        Assert.Equal(Path.Combine(_root, "art", "a.png"), _content.Resolve(path));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_path_means_none(string? path)
    {
        Assert.Null(_content.Resolve(path));
        Assert.False(_content.Exists(path));
    }

    /// <summary>
    /// What counts is where the path ends: "art/../../x.png" goes one folder down and two up, one
    /// above the root. Rooted, drive and share forms are refused whatever system the tests run on.
    /// </summary>
    [Theory]
    [InlineData("../x.png")]
    [InlineData("art/../../x.png")]
    [InlineData("..\\x.png")]
    [InlineData("art\\..\\..\\outside\\secret.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:\\x.png")]
    [InlineData("c:/x.png")]
    [InlineData("\\\\server\\share\\x.png")]
    public void Paths_that_leave_the_folder_are_refused(string path)
    {
        var thrown = Assert.Throws<ContentPathException>(() => _content.Resolve(path));

        // The message quotes the path as the caller wrote it, before slashes or dots are changed.
        Assert.StartsWith($"Content path \"{path}\" ", thrown.Message);
        Assert.Equal(path, thrown.RelativePath);
        Assert.Throws<ContentPathException>(() => _content.Exists(path));
        Assert.Throws<ContentPathException>(() => _content.ReadAllText(path));
    }

    [Fact]
    public void The_refusal_says_plainly_what_is_wrong()
    {
        Assert.Equal(
            "Content path \"../x.png\" leaves the content folder",
            Assert.Throws<ContentPathException>(() => _content.Resolve("../x.png")).Message);
    }

    /// <summary>
    /// A relative target starts from the folder that holds the link. From art, "../.." climbs above
    /// the root and is refused, while ".." stops at the root itself and is allowed.
    /// </summary>
    [Theory]
    [InlineData("out", "../outside", "out/secret.txt", false)]
    [InlineData("art/up", "../..", "art/up/outside/secret.txt", false)]
    [InlineData("passwd.png", "/etc/passwd", "passwd.png", false)]
    [InlineData("pictures", "art", "pictures/a.png", true)]
    [InlineData("alias.png", "art/a.png", "alias.png", true)]
    [InlineData("art/back", "..", "art/back/art/a.png", true)]
    public void Symbolic_links_may_point_anywhere_inside_but_not_outside(
        string link, string target, string path, bool allowed)
    {
        File.CreateSymbolicLink(Path.Combine(_root, link), target);

        if (allowed)
        {
            // Resolve gives back the path through the link, not the link's target: pictures/a.png
            // stays under pictures.
            Assert.Equal(Path.Combine(_root, path), _content.Resolve(path));
            Assert.True(_content.Exists(path));
        }
        else
        {
            var thrown = Assert.Throws<ContentPathException>(() => _content.Resolve(path));
            Assert.Contains("symbolic link", thrown.Message);
        }
    }

    [Fact]
    public void A_link_loop_is_refused_and_a_linked_root_works()
    {
        // The link points to itself, so following it has to stop at a limit instead of running
        // forever.
        File.CreateSymbolicLink(Path.Combine(_root, "loop"), "loop");
        Assert.Contains("too many symbolic links", Assert.Throws<ContentPathException>(() => _content.Resolve("loop/a.png")).Message);

        // The root may itself be a link; files under it must not be taken for files outside.
        var linkedRoot = Path.Combine(_folder, "linked-root");
        Directory.CreateSymbolicLink(linkedRoot, _root);
        var linked = new ContentFolder(linkedRoot);
        Assert.Equal("picture", linked.ReadAllText("art/a.png"));
    }

    [Fact]
    public void Files_and_folders_are_found_and_read_through_the_folder()
    {
        Assert.True(_content.Exists("art/a.png"));
        Assert.True(_content.Exists("art"));
        Assert.False(_content.Exists("art/none.png"));
        Assert.Equal("picture", _content.ReadAllText("art\\a.png"));
        using (var reader = new StreamReader(_content.OpenRead("art/a.png")))
        {
            Assert.Equal("picture", reader.ReadToEnd());
        }

        // Reading needs a file, so a blank path throws here, although Resolve answers it with null
        // and Exists with false.
        Assert.Throws<ArgumentException>(() => _content.ReadAllText(""));
        Assert.Throws<FileNotFoundException>(() => _content.OpenRead("art/none.png"));
    }
}
