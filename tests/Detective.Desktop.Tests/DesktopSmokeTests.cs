namespace Detective.Desktop.Tests;

/// <summary>The real window, run as a child process: it draws the title screen, runs scripts and reports bad arguments.</summary>
public sealed class DesktopSmokeTests : IDisposable
{
    // Antialiased text alone gives dozens of shades; a blank or single-colour frame gives one.
    private const int MinimumColours = 16;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopSmokeTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private string DataFolder => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public async Task Screenshot_after_frames_shows_a_drawn_title_screen()
    {
        SkipWithoutDisplay();
        var shot = Path.Combine(_folder, "shot.png");

        var (exit, _, errors) = await DesktopProcess.RunAsync("--screenshot", shot, "--frames", "30", "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        AssertDrawnFrame(shot);
        Assert.True(File.Exists(Path.Combine(DataFolder, "save.db")), "the game should keep its saves in the given data folder");

        // The log's ordinary lines stay in its file; the console is for warnings and errors.
        Assert.DoesNotContain("[INFO]", errors);
        Assert.Contains("[INFO] Screenshot written", File.ReadAllText(Path.Combine(DataFolder, "detective.log")));

        // Left in the driver's own byte order, the frame's texture costs a software renderer a conversion of every pixel each frame.
        Assert.DoesNotContain("keeps the driver's own layout", File.ReadAllText(Path.Combine(DataFolder, "detective.log")));
    }

    [SkippableFact]
    public async Task Script_takes_a_screenshot_of_the_narration_and_quits()
    {
        SkipWithoutDisplay();
        var shot = Path.Combine(_folder, "s.png");
        var script = WriteScript("press Next", "wait 3", $"screenshot {shot}", "press Next", "quit");

        var (exit, _, errors) = await DesktopProcess.RunAsync("--script", script, "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        AssertDrawnFrame(shot);
    }

    [SkippableFact]
    public async Task Failing_script_exits_2_with_the_runner_message()
    {
        SkipWithoutDisplay();
        var script = WriteScript("press Nowhere");

        var (exit, _, errors) = await DesktopProcess.RunAsync("--script", script, "--data", DataFolder);

        Assert.Equal(2, exit);
        Assert.Contains("Nowhere", errors);
    }

    [SkippableFact]
    public async Task Measuring_prints_the_frame_rate()
    {
        SkipWithoutDisplay();

        var (exit, output, errors) = await DesktopProcess.RunAsync("--measure-fps", "1", "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith("fps ", StringComparison.Ordinal));
        Assert.True(int.TryParse(line[4..], out var fps) && fps > 0, $"not a frame rate: \"{line}\"");
    }

    [SkippableFact]
    public async Task Cockpit_shows_the_plane_over_the_night_sea_in_its_window()
    {
        SkipWithoutDisplay();
        var shot = Path.Combine(_folder, "cockpit.png");
        var script = WriteScript(
            "press Next", "press Next", "open catalog", "select Flight 909", "press Start", "press Next", "press Next",
            "open messages", "select Plane Computer", "set roll -0.5", "wait 2", $"screenshot {shot}", "quit");

        var (exit, _, errors) = await DesktopProcess.RunAsync("--script", script, "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        AssertDrawnFrame(shot);

        // The window sits right of the readings near the top of the panel; the rest of the panel is near black.
        var image = PngImage.Read(shot);
        // A night sky of deep blue, a sea with more green than the sky in it, and the plane and stars in white.
        var sky = image.Count(0.45f, 0.22f, 0.95f, 0.34f, (r, g, b) => b > r + 12 && g < r + 10 && b < 120);
        var sea = image.Count(0.45f, 0.22f, 0.95f, 0.34f, (r, g, b) => g > r + 10 && b > g + 10 && b < 120);
        var body = image.Count(0.45f, 0.22f, 0.95f, 0.34f, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(sky > 2000 && sea > 1000 && body > 20, $"sky {sky}, sea {sea}, plane {body} pixels in the cockpit window");
    }

    [SkippableFact]
    public async Task A_chat_that_outgrows_its_view_shows_the_newest_bubble()
    {
        SkipWithoutDisplay();
        var shot = Path.Combine(_folder, "scrolled.png");
        // Twenty questions fill the list several windows over, so its end lies far below its start.
        var questions = Enumerable.Range(1, 20).Select(i => $"say Question {i}: anything in the post?");
        var script = WriteScript(
            ["press Next", "press Next", "wait 3", "open messages", "select Agatha", .. questions, $"screenshot {shot}", "quit"]);

        var (exit, _, errors) = await DesktopProcess.RunAsync("--script", script, "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");

        // The scroll bar's thumb (a light grey) sits at the bottom of its track once the list is scrolled to its end.
        var image = PngImage.Read(shot);
        bool Thumb(byte r, byte g, byte b) => r is > 90 and < 140 && r == g && g == b;
        var top = image.Count(0.975f, 0.21f, 0.985f, 0.45f, Thumb);
        var bottom = image.Count(0.975f, 0.7f, 0.985f, 0.9f, Thumb);
        Assert.True(top == 0 && bottom > 100, $"thumb pixels: {top} at the top of the track, {bottom} at the bottom");

        // And the newest bubbles are drawn there, not only scrolled to: the player's bubbles are a dark orange.
        var player = image.Count(0.1f, 0.2f, 0.9f, 0.9f, (r, g, b) => r is > 95 and < 120 && g is > 40 and < 62 && b is > 24 and < 44);
        Assert.True(player > 20_000, $"{player} pixels of the player's bubbles in the chat");
    }

    // The HUD is neither walked nor drawn while a popup covers the canvas; once the popup closes it shows as it was.
    [SkippableFact]
    public async Task The_hud_under_a_closed_popup_looks_as_before_it_opened()
    {
        SkipWithoutDisplay();
        var before = Path.Combine(_folder, "hud-before.png");
        var covered = Path.Combine(_folder, "hud-covered.png");
        var after = Path.Combine(_folder, "hud-after.png");
        var script = WriteScript(
            "press Next", "press Next", "wait 3", $"screenshot {before}", "open messages", "wait 1", $"screenshot {covered}",
            "escape", "wait 1", $"screenshot {after}", "quit");

        var (exit, _, errors) = await DesktopProcess.RunAsync("--script", script, "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var first = PngImage.Read(before);
        Assert.True(ShareDiffering(first, PngImage.Read(covered)) > 0.3, "the popup did not cover the HUD");

        // The HUD's buttons throb, so their edges may differ a little between the two.
        var share = ShareDiffering(first, PngImage.Read(after));
        Assert.True(share < 0.02, $"{share:P1} of the pixels differ from the HUD before the popup");
    }

    // The settings, the save file and the content are read while the window opens; a failure still ends the start with the game's message.
    [SkippableTheory]
    [InlineData("settings", "settings.json")]
    [InlineData("missing content", "does not exist")]
    [InlineData("empty content", "catalog.json")]
    public async Task A_start_that_fails_exits_1_with_the_message(string failure, string message)
    {
        SkipWithoutDisplay();
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(DataFolder);
        if (failure == "settings")
        {
            File.WriteAllText(Path.Combine(DataFolder, "settings.json"), "{ broken");
        }
        else if (failure == "empty content")
        {
            Directory.CreateDirectory(content);
        }

        string[] contentArgs = failure == "settings" ? [] : ["--content", content];
        var (exit, _, errors) = await DesktopProcess.RunAsync(["--frames", "1", "--data", DataFolder, .. contentArgs]);

        Assert.True(exit == 1, $"exit {exit}: {errors}");
        Assert.Contains("detective-desktop:", errors);
        Assert.Contains(message, errors);
    }

    // SDL would otherwise draw off screen, unseen, for ever.
    [Theory]
    [InlineData(null)]
    [InlineData(":7391")]
    public async Task Without_a_display_the_window_says_so_and_exits_1(string? display)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null };

        var (exit, _, errors) = await DesktopProcess.RunBareAsync(environment, TimeSpan.FromSeconds(30), "--data", DataFolder);

        Assert.True(exit == 1, $"exit {exit}: {errors}");
        Assert.Contains("detective-desktop: no display found", errors);
    }

    [SkippableTheory]
    [InlineData("1366x768", 405, 720)]
    [InlineData("1280x1024", 540, 960)]
    public async Task The_window_starts_at_a_size_that_fits_its_screen(string screen, int width, int height)
    {
        Skip.IfNot(DesktopProcess.HasXvfb, "the screen's size can be chosen only under xvfb-run");
        var shot = Path.Combine(_folder, "shot.png");

        var (exit, _, errors) = await DesktopProcess.RunOnScreenAsync(screen, "--screenshot", shot, "--data", DataFolder);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    // These end before a window opens, so they need no display.
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--measure-fps", "soon")]
    [InlineData("--script", "/nonexistent/detective-script.txt")]
    public async Task Bad_arguments_exit_2_with_a_message(params string[] args)
    {
        var (exit, _, errors) = await DesktopProcess.RunAsync([.. args, "--data", DataFolder]);

        Assert.Equal(2, exit);
        Assert.Contains("detective-desktop:", errors);
    }

    private static double ShareDiffering(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height, a.Channels), (b.Width, b.Height, b.Channels));
        var differing = 0;
        for (var i = 0; i < a.Pixels.Length; i += a.Channels)
        {
            for (var c = 0; c < Math.Min(3, a.Channels); c++)
            {
                if (Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]) > 24)
                {
                    differing++;
                    break;
                }
            }
        }

        return differing / (double)(a.Width * a.Height);
    }

    private static void SkipWithoutDisplay()
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason is not null, reason);
    }

    private static void AssertDrawnFrame(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = PngImage.Read(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = image.DistinctColours();
        Assert.True(colours >= MinimumColours, $"the screenshot has {colours} colours: nothing was drawn on the background");
    }

    private string WriteScript(params string[] lines)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }
}
