/*
 * Plays small clips made of numbered PNG files and watches which picture the VideoPlayer puts on
 * the Image it is attached to. The constructor writes a three-frame clip into the test scene's
 * content folder and adds the player to an image in that scene. Tests then set Clip, call Play and
 * tick game time by hand, so the frame due at each moment can be worked out exactly.
 */
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Ui;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly TestScene _t = new();
    private readonly Image _screen;
    private readonly VideoPlayer _player;

    public VideoPlayerTests()
    {
        // At 2 frames a second each frame lasts 0.5 s and the clip 1.5 s. The names are chosen so
        // that sorting them as text would put 10 before 2.
        WriteClip("videos/intro", """{ "fps": 2 }""", "10.png", "2.png", "1.png");
        _screen = (Image)_t.Scene.Instantiate(() => new Image("screen"));
        _player = _screen.AddComponent<VideoPlayer>();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_clip_plays_its_frames_in_numeric_order_on_game_time_and_stops_at_its_end()
    {
        _player.Clip = "videos/intro";
        _player.Play();
        // Holds the picture at time 0, since Play shows the first frame before any tick.
        var pictures = new List<string?> { _screen.Picture };

        for (var i = 0; i < 5; i++)
        {
            _t.Tick(0.25f);
            Assert.True(_player.IsPlaying, $"stopped at {_t.Time} s");
            pictures.Add(_screen.Picture);
        }

        // Reaches 1.5 s, the end of the third frame, where playing must stop.
        _t.Tick(0.25f);

        Assert.False(_player.IsPlaying);
        Assert.Equal(
            ["videos/intro/1.png", "videos/intro/1.png", "videos/intro/2.png", "videos/intro/2.png", "videos/intro/10.png", "videos/intro/10.png"],
            pictures);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void A_looping_clip_starts_over_after_its_last_frame()
    {
        _player.Clip = "videos/intro";
        _player.Loop = true;
        _player.Play();

        // 1.5 s is exactly one full pass, so the first frame is due again.
        _t.Tick(0.5f, 3);

        Assert.True(_player.IsPlaying);
        Assert.Equal("videos/intro/1.png", _screen.Picture);
    }

    [Fact]
    public void A_clip_without_clip_json_plays_at_twelve_frames_a_second_even_after_a_slower_clip()
    {
        WriteClip("videos/quick", null, "1.png", "2.png", "3.png");
        _player.Clip = "videos/intro";
        _player.Play();
        _player.Clip = "videos/quick";

        _player.Play();
        // At 12 frames a second 0.125 s is 1.5 frames, hence the second picture. At the 2 frames a
        // second of the clip before, the first would still show.
        _t.Tick(0.125f);
        Assert.Equal("videos/quick/2.png", _screen.Picture);

        // 0.25 s makes 3 frames, the whole clip.
        _t.Tick(0.125f);
        Assert.False(_player.IsPlaying);
    }

    [Theory]
    [InlineData("videos/missing", false, "is not a folder")]
    [InlineData("videos/empty", true, "no PNG frames")]
    public void A_clip_that_cannot_play_logs_an_error_and_does_not_play(string clip, bool createFolder, string problem)
    {
        if (createFolder)
        {
            Directory.CreateDirectory(Path.Combine(_t.ContentRoot, clip));
        }

        _player.Clip = clip;
        _player.Play();
        _t.Tick(0.1f);

        Assert.False(_player.IsPlaying);
        Assert.Null(_screen.Picture);
        // Exactly one error is allowed, even though a tick follows the failed Play.
        var error = Assert.Single(_t.Errors);
        Assert.Contains(clip, error);
        Assert.Contains(problem, error);
    }

    /// <summary>
    /// Writes a clip folder under the scene's content root; a null clipJson leaves out clip.json,
    /// so the player must use its default rate.
    /// </summary>
    private void WriteClip(string clip, string? clipJson, params string[] frames)
    {
        var folder = Path.Combine(_t.ContentRoot, clip);
        Directory.CreateDirectory(folder);
        foreach (var frame in frames)
        {
            // Only the names matter; the player never decodes the pictures.
            File.WriteAllBytes(Path.Combine(folder, frame), [0x89, 0x50, 0x4E, 0x47]);
        }

        if (clipJson is not null)
        {
            File.WriteAllText(Path.Combine(folder, "clip.json"), clipJson);
        }
    }
}
