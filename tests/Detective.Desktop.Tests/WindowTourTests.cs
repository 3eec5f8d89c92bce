namespace Detective.Desktop.Tests;

/// <summary>
/// The tours under Tours/ play the first case's opening and the plane story's first states in the real window and
/// take a screenshot of every screen; each one must be a whole, drawn frame.
/// </summary>
public sealed class WindowTourTests : IDisposable
{
    // A frame with text, pictures and controls has hundreds of colours; a blank or half-drawn one a handful.
    private const int MinimumColours = 64;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-tour-" + Guid.NewGuid().ToString("N"));

    public WindowTourTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData("first-case.txt")]
    [InlineData("plane.txt")]
    public async Task Every_screen_of_the_tour_is_drawn(string tour)
    {
        var reason = DesktopProcess.NoDisplayReason();
        Skip.If(reason is not null, reason);
        var script = Path.Combine(AppContext.BaseDirectory, "Tours", tour);

        var (exit, _, errors) = await DesktopProcess.RunInAsync(_folder, "--script", script, "--data", Path.Combine(_folder, "data"));

        Assert.True(exit == 0, $"{tour} exited with {exit}: {errors}");
        var shots = File.ReadLines(script)
            .Where(line => line.StartsWith("screenshot ", StringComparison.Ordinal))
            .Select(line => Path.Combine(_folder, line["screenshot ".Length..].Trim()))
            .ToList();
        Assert.NotEmpty(shots);
        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{tour}: no screenshot {shot}");
            var image = PngImage.Read(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));

            // Every screen fills the canvas: no quarter of the frame is one flat colour (the sign of a frame drawn in part).
            foreach (var (left, top) in new[] { (0f, 0f), (0.5f, 0f), (0f, 0.5f), (0.5f, 0.5f) })
            {
                var black = image.Count(left, top, left + 0.5f, top + 0.5f, (r, g, b) => r == 0 && g == 0 && b == 0);
                Assert.True(black < image.Width * image.Height / 8, $"{Path.GetFileName(shot)}: a quarter of the frame is black");
            }

            var colours = image.DistinctColours();
            Assert.True(colours >= MinimumColours, $"{Path.GetFileName(shot)} has only {colours} colours");
        }
    }
}
