namespace Detective.Ui;

/// <summary>The clip.json of a video folder.</summary>
public sealed class VideoClipInfo
{
    public const string FileName = "clip.json";

    /// <summary>The fastest rate a clip may give: more frames than any display shows would only be skipped.</summary>
    public const double MaxFps = 120;

    public double Fps { get; set; } = 12;

    /// <summary>Whether a clip may play at <paramref name="fps"/>: above 0 and at most <see cref="MaxFps"/> (NaN is not).</summary>
    public static bool IsUsableFps(double fps) => fps > 0 && fps <= MaxFps;
}
