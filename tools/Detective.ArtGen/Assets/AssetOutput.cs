/*
 * Turns content-relative paths into files on disk and keeps a running tally of them. Picture,
 * Sound and Text take the same route: Full resolves the name under the content folder, the file is
 * written, and Count adds it to Files and Bytes.
 */
using Detective.ArtGen.Audio;
using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Assets;

/// <summary>Writes generated files under the content folder, by the content-relative paths that stories use.</summary>
public sealed class AssetOutput(string contentFolder)
{
    public const int SampleRate = 22050;

    public int Files { get; private set; }

    public long Bytes { get; private set; }

    public void Picture(string relativePath, Canvas canvas)
    {
        var path = Full(relativePath);
        PngWriter.Write(path, canvas);
        Count(path);
    }

    public void Sound(string relativePath, float[] samples)
    {
        var path = Full(relativePath);
        WavWriter.Write(path, samples, SampleRate);
        Count(path);
    }

    public void Text(string relativePath, string text)
    {
        var path = Full(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        Count(path);
    }

    private string Full(string relativePath) => Path.Combine(contentFolder, relativePath.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// Must run after the write, because the length is read back from disk; a path written twice is
    /// counted twice.
    /// </summary>
    private void Count(string path)
    {
        Files++;
        Bytes += new FileInfo(path).Length;
    }
}
