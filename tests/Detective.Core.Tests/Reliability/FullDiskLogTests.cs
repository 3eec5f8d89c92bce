using Detective.Hosting;
using Detective.Storage;

namespace Detective.Tests.Reliability;

/// <summary>
/// The debug log's file on a full disk (a link to /dev/full, which refuses every write): the game still
/// starts, answers, saves and quits, and says once on standard error that its log file cannot be written.
/// </summary>
[Collection("GameManager")]
public sealed class FullDiskLogTests
{
    [FullDeviceFact]
    public void With_the_log_file_refusing_every_write_the_game_answers_saves_and_quits()
    {
        var data = Path.Combine(Path.GetTempPath(), "detective-full-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, HostBootstrap.LogFileName), FullDeviceFactAttribute.FullDevice);
        using var rig = new PlayRig(endpoint: null, data: data);

        rig.OpenAgatha();
        rig.Do("say Good morning, Agatha.", "expect The kettle has just boiled");
        rig.Quit();

        using var saved = new SqliteKeyValueStore(rig.SavePath);
        Assert.Equal(2, saved.GetInt(PlayRig.FirstStory + "/Characters/Agatha/Log/Count"));
        var notices = rig.ErrorText.Split('\n').Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        Assert.Single(notices);
        Assert.Contains("Answer: ", rig.ErrorText);
    }
}
