using System.Text.Json;
using System.Text.RegularExpressions;
using Detective.Hosting;
using Detective.Runtime;

namespace Detective.Ui;

/// <summary>
/// Our own video player: a clip is a folder of numbered PNG frames shown in turn on the
/// <see cref="Image"/> the player sits on, at the frame rate its clip.json gives, on game time.
/// </summary>
public sealed partial class VideoPlayer : Component, IVideoPlayer, IFrameUpdatable
{
    private static readonly JsonSerializerOptions ClipJson = new() { PropertyNameCaseInsensitive = true };

    private string[] _frames = [];
    private double _fps = 12;
    private double _elapsed;

    public string? Clip { get; set; }

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Content path of the frame on screen, or null.</summary>
    public string? CurrentFrame => _frames.Length == 0 ? null : _frames[Math.Min(FrameIndex, _frames.Length - 1)];

    private int FrameIndex => (int)(_elapsed * _fps);

    public void Play()
    {
        Stop();
        if (string.IsNullOrEmpty(Clip))
        {
            return;
        }

        var content = Scene.Services.Content;
        string folder;
        try
        {
            folder = content.Resolve(Clip)!;
        }
        catch (ContentPathException e)
        {
            // Checked when the game starts, but the folder may have changed since; a refused clip plays nothing.
            Scene.Services.Log.LogError(e.Message);
            return;
        }

        if (!Directory.Exists(folder))
        {
            Scene.Services.Log.LogError($"Video clip \"{Clip}\" is not a folder in the content folder.");
            return;
        }

        _fps = 12;
        var clipFile = Path.Combine(folder, "clip.json");
        if (File.Exists(clipFile))
        {
            try
            {
                _fps = JsonSerializer.Deserialize<VideoClipInfo>(File.ReadAllText(clipFile), ClipJson)?.Fps ?? 12;
            }
            catch (JsonException e)
            {
                Scene.Services.Log.LogError($"Video clip \"{Clip}\": clip.json is not valid: {e.Message}");
            }
        }

        if (!VideoClipInfo.IsUsableFps(_fps))
        {
            // A huge rate would step through every frame at once; the validator reports the file.
            Scene.Services.Log.LogError($"Video clip \"{Clip}\": fps {_fps} is not above 0 and at most {VideoClipInfo.MaxFps}; it plays at 12.");
            _fps = 12;
        }

        _frames = Directory.GetFiles(folder, "*.png")
            .Select(Path.GetFileName)
            .OrderBy(f => FrameNumber(f!))
            .ThenBy(f => f, StringComparer.Ordinal)
            .Select(f => Clip.TrimEnd('/', '\\') + "/" + f)
            .ToArray();
        if (_frames.Length == 0)
        {
            Scene.Services.Log.LogError($"Video clip \"{Clip}\" has no PNG frames.");
            return;
        }

        _elapsed = 0;
        IsPlaying = true;
        Node.SetActive(true);
        ShowFrame();
    }

    public void Stop()
    {
        IsPlaying = false;
        _frames = [];
        _elapsed = 0;
        if (Node is Image image)
        {
            image.Picture = null;
            image.SetActive(false);
        }
    }

    public void Update(float deltaSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        _elapsed += deltaSeconds;
        if (FrameIndex >= _frames.Length)
        {
            if (Loop)
            {
                _elapsed %= _frames.Length / _fps;
            }
            else
            {
                // The clip is over: the player gives its place back to what it covered.
                IsPlaying = false;
                Node.SetActive(false);
                return;
            }
        }

        ShowFrame();
    }

    protected internal override void Awake()
    {
        if (Node is not Image)
        {
            throw new InvalidOperationException("A video player shows its frames on an image node.");
        }
    }

    private void ShowFrame() => ((Image)Node).Picture = CurrentFrame;

    private static long FrameNumber(string file) =>
        Digits().Match(file) is { Success: true } m && long.TryParse(m.Value, out var n) ? n : long.MaxValue;

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
