namespace Detective.Ui;

/// <summary>Plays a video clip and says whether it still plays.</summary>
public interface IVideoPlayer
{
    /// <summary>Content path of the clip folder (numbered PNG frames and a clip.json with its fps).</summary>
    string? Clip { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    void Play();

    void Stop();
}
