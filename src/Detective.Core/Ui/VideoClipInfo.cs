namespace Detective.Ui;

/// <summary>The clip.json of a video folder.</summary>
public sealed class VideoClipInfo
{
    public double Fps { get; set; } = 12;
}
