using System.Diagnostics;

namespace Detective.Tests.Plane;

/// <summary>
/// The plane story flown end to end by the headless runner, offline, from the hub. It runs in a process
/// of its own: the game coordinator is one static instance, which tests running side by side would share.
/// </summary>
public sealed class PlanePlaythroughTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "detective-plane-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public async Task The_plane_playthrough_lands_offline()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "detective.dll"), "play", "--offline", "--data", _data, "--content", content, "--script", Path.Combine(content, "playthroughs", "plane.txt") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var errors = process.StandardError.ReadToEndAsync(timeout.Token);
        var output = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, await errors);
        Assert.Contains("[story] Touchdown |", output, StringComparison.Ordinal);
    }
}
