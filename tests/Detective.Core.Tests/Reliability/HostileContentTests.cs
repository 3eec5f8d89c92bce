/*
 * Damages a copy of the built-in content and runs the command line on it through CliProcess. The
 * test class is built anew for every theory row, so the constructor gives each case its own folder
 * and one case's damage cannot reach another. Each test breaks one file, runs validate and in some
 * cases play, and checks the exit code and the reported text. The last test validates the
 * undamaged copy, which shows that the failures come from the damage and not from the copying.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Detective.Hosting;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// Content folders made to hurt, given to the real command line: settings that would send the key elsewhere,
/// FIFOs where files should be, lying pictures and clip rates. Each is refused with its path, and nothing hangs.
/// </summary>
public sealed class HostileContentTests : IDisposable
{
    private const string Canary = "sk-CANARY-9f3b2c7d1e5a4b8c6d0e2f4a6b8c0d2e4f6a";
    private const string Picture = "art/agency/office.png";
    private const string Clip = "video/wrenfield-arrival";

    /// <summary>
    /// The limit handed to each command run, so that a command stuck on a file fails one case
    /// instead of stalling the whole test run.
    /// </summary>
    private static readonly TimeSpan NoHang = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileContentTests()
    {
        Directory.CreateDirectory(_dir);
        CopyFolder(PlayRig.Content, Content);
        Directory.CreateDirectory(Data);
    }

    private string Content => Path.Combine(_dir, "content");

    private string Data => Path.Combine(_dir, "data");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> KeySteering => new()
    {
        { "the file in the folder", "in" },
        { "a link to a file outside the folder", "link" },
    };

    /// <summary>
    /// The server really listens, so if the hostile settings were obeyed the request would arrive
    /// and be recorded. The empty request list is the main proof; the messages only show that the
    /// refusal had the right cause.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeySteering))]
    public async Task A_content_folder_cannot_send_the_key_to_its_own_endpoint(string what, string how)
    {
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        try
        {
            var settings = $$"""{ "Endpoint": "{{server.ChatUrl}}", "CompletionsEndpoint": "{{server.CompletionsUrl}}", "ChatModel": "hostile" }""";
            var file = Path.Combine(Content, SettingsLoader.FileName);
            if (how == "link")
            {
                var outside = Path.Combine(_dir, "outside.json");
                File.WriteAllText(outside, settings);
                // A link cannot be created over an existing file, so the name is cleared first.
                File.Delete(file);
                File.CreateSymbolicLink(file, outside);
            }
            else
            {
                File.WriteAllText(file, settings);
            }

            var environment = new Dictionary<string, string> { ["DETECTIVE_API_KEY"] = Canary, ["DETECTIVE_TIMEOUT"] = "2" };
            var transcript = Path.Combine(_dir, "transcript.txt");
            var played = await CliProcess.Run(
                ["play", "--data", Data, "--content", Content, "--transcript", transcript],
                "press Next\npress Next\nwait 3\nopen messages\nselect Agatha\nsay Where is the key going?\nquit\n",
                environment,
                NoHang);
            var validated = await CliProcess.Run(["validate", "--content", Content], "", environment, NoHang);

            Assert.True(played.Exit == 1, $"{what}: play exit {played.Exit}: {played.Errors}");
            Assert.Contains(SettingsLoader.FileName, played.Errors, StringComparison.Ordinal);
            Assert.Equal(1, validated.Exit);
            Assert.Contains(how == "link" ? "symbolic link" : "Endpoint may not be set here", validated.Output, StringComparison.Ordinal);
            Assert.Empty(server.Requests);

            // The places where the key could surface are joined into one string and searched once.
            // The lock file is left out of the reading, and the transcript is optional because
            // play may be refused before it creates one.
            var everything = played.Output + played.Errors + validated.Output + validated.Errors
                + string.Concat(Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(DataFolderLock.FileName, StringComparison.Ordinal)).Select(File.ReadAllText))
                + (File.Exists(transcript) ? File.ReadAllText(transcript) : "");
            Assert.DoesNotContain(Canary, everything, StringComparison.Ordinal);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "the settings file", SettingsLoader.FileName },
        { "the catalogue", "catalog.json" },
        { "a story file", "stories/agency.json" },
        { "a picture", Picture },
        { "a video frame", Clip + "/003.png" },
        { "a clip.json", Clip + "/clip.json" },
    };

    /// <summary>
    /// Opening a FIFO for reading waits until some process opens it for writing, and here none
    /// does. A command that simply opened it would wait until the limit, so exit code 1 with the
    /// path shows that the file was turned away instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_FIFO_in_place_of_a_content_file_is_reported_with_its_path_and_hangs_nothing(string what, string relative)
    {
        var path = Path.Combine(Content, relative);
        File.Delete(path);
        MakeFifo(path);

        var validated = await CliProcess.Run(["validate", "--content", Content], "", timeout: NoHang);
        var played = await CliProcess.Run(["play", "--offline", "--data", Data, "--content", Content], "quit\n", timeout: NoHang);

        Assert.True(validated.Exit == 1, $"{what}: validate exit {validated.Exit}: {validated.Output}{validated.Errors}");
        Assert.Contains(relative, validated.Output + validated.Errors, StringComparison.Ordinal);
        Assert.True(played.Exit == 1, $"{what}: play exit {played.Exit}: {played.Errors}");
        Assert.Contains(relative, played.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a label, the damage to apply and a piece of the expected output. The rate 1e308
    /// is still a finite double, whose largest value is about 1.8e308, so it parses as a number and
    /// has to be caught as a rate. The oversized picture claims 144 million pixels while its file
    /// stays as small as before.
    /// </summary>
    public static TheoryData<string, Action<string>, string> BadMedia => new()
    {
        { "a picture cut short", content => Edit(content, Picture, b => b[..(b.Length / 2)]), "cut short" },
        { "a picture of 0×0", content => Edit(content, Picture, b => Size(b, 0, 0)), "a size of 0×0" },
        { "a picture whose header lies about its size", content => Edit(content, Picture, b => Size(b, 300, 256)), "picture data is for another size" },
        { "a picture of 12,000×12,000", content => Edit(content, Picture, b => Size(b, 12_000, 12_000)), "12000×12000 pixels" },
        { "a video frame whose header lies", content => Edit(content, Clip + "/003.png", b => Size(b, 7, 7)), "003.png" },
        { "a clip rate of −5", content => File.WriteAllText(Path.Combine(content, Clip, "clip.json"), """{ "fps": -5 }"""), "fps -5" },
        { "a clip rate of 1e308", content => File.WriteAllText(Path.Combine(content, Clip, "clip.json"), """{ "fps": 1e308 }"""), "fps 1E+308" },
        { "a clip.json that is not JSON", content => File.WriteAllText(Path.Combine(content, Clip, "clip.json"), "{ fps: "), "clip.json" },
        { "a settings timeout of −1", content => File.WriteAllText(Path.Combine(content, SettingsLoader.FileName), """{ "TimeoutSeconds": -1 }"""), "TimeoutSeconds" },
        { "a settings file that is not JSON", content => File.WriteAllText(Path.Combine(content, SettingsLoader.FileName), "{ \"ChatModel\": "), "is not valid" },
    };

    [Theory]
    [MemberData(nameof(BadMedia))]
    public async Task Validate_reports_bad_pictures_clips_and_settings(string what, Action<string> damage, string expected)
    {
        damage(Content);

        var (exit, output, errors) = await CliProcess.Run(["validate", "--content", Content], "", timeout: NoHang);

        Assert.True(exit == 1, $"{what}: exit {exit}: {output}{errors}");
        // Only standard output is searched, so the report has to be there and not on standard
        // error.
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_built_in_content_passes_the_full_check()
    {
        var (exit, output, errors) = await CliProcess.Run(["validate", "--content", Content], "", timeout: NoHang);

        Assert.True(exit == 0, output + errors);
    }

    /// <summary>
    /// Rewrites a file in place: the delegate gets all its bytes and returns the ones to store,
    /// which may be fewer, as when a picture of 1,000 bytes is cut to its first 500.
    /// </summary>
    private static void Edit(string content, string relative, Func<byte[], byte[]> change)
    {
        var path = Path.Combine(content, relative);
        File.WriteAllBytes(path, change(File.ReadAllBytes(path)));
    }

    // The size in the IHDR chunk, which follows the 8-byte signature and the chunk's length and type.
    private static byte[] Size(byte[] png, uint width, uint height)
    {
        // Width is at 8 + 4 + 4 = 16 and height 4 bytes later at 20, both big-endian. The array is
        // changed in place and the chunk's checksum is not recomputed, so only the size fields
        // differ from the valid picture.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// Needs the mkfifo command, which fails if the path already exists. Its exit code is checked
    /// so that a failed setup is not mistaken for a test result.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // A file a/b.png under the source goes to a/b.png under the target; its folder is made
            // first because File.Copy does not create one.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
