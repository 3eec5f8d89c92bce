using Detective.Hosting;

namespace Detective.Story;

/// <summary>Checks that the media a content path names is inside the content folder, exists and is of its kind.</summary>
internal sealed class MediaCheck
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly ContentFolder _content;
    private readonly Action<ContentProblem> _report;

    public MediaCheck(ContentFolder content, Action<ContentProblem> report)
    {
        _content = content;
        _report = report;
    }

    /// <summary>Checks <paramref name="value"/>, written at <paramref name="path"/> of <paramref name="file"/>; empty means none and passes.</summary>
    public void Check(string file, string path, string value, MediaKind kind)
    {
        string? full;
        try
        {
            full = _content.Resolve(value);
        }
        catch (ContentPathException exception)
        {
            _report(new ContentProblem(file, path, ContentRules.PathOutsideFolder, exception.Message));
            return;
        }

        if (full is null)
        {
            return;
        }

        if (Problem(value, full, kind) is { } problem)
        {
            _report(new ContentProblem(file, path, problem.Rule, problem.Message));
        }
    }

    private static (string Rule, string Message)? Problem(string value, string full, MediaKind kind)
    {
        if (kind == MediaKind.Video)
        {
            if (!Directory.Exists(full))
            {
                return (ContentRules.MissingMedia, $"the video folder \"{value}\" does not exist");
            }

            return Directory.EnumerateFiles(full, "*.png").Any()
                ? null
                : (ContentRules.MissingMedia, $"the video folder \"{value}\" holds no PNG frames");
        }

        var extension = Path.GetExtension(full).ToLowerInvariant();
        if (kind == MediaKind.Picture ? extension != ".png" : extension is not (".wav" or ".ogg"))
        {
            return (ContentRules.WrongMediaType, $"\"{value}\" is not {Expected(kind)}: its name must end in {Extensions(kind)}");
        }

        if (!File.Exists(full))
        {
            var what = kind == MediaKind.Picture ? "picture" : "sound";
            return (ContentRules.MissingMedia, $"the {what} \"{value}\" does not exist");
        }

        return Head(full) switch
        {
            null => (ContentRules.MissingMedia, $"the file \"{value}\" cannot be read"),
            var head when HasSignature(head, kind) => null,
            _ => (ContentRules.WrongMediaType, $"\"{value}\" is named {extension} but its content is not {Expected(kind)}"),
        };
    }

    private static byte[]? Head(string full)
    {
        try
        {
            using var stream = File.OpenRead(full);
            var head = new byte[12];
            return head[..stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The players decode by content, not by name: a renamed JPEG or MP3 would only fail in play.
    private static bool HasSignature(ReadOnlySpan<byte> head, MediaKind kind) =>
        kind == MediaKind.Picture
            ? head.StartsWith(PngSignature)
            : head.StartsWith("OggS"u8) || (head.Length == 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..].SequenceEqual("WAVE"u8));

    private static string Expected(MediaKind kind) => kind == MediaKind.Picture ? "a PNG picture" : "a WAV or OGG sound";

    private static string Extensions(MediaKind kind) => kind == MediaKind.Picture ? ".png" : ".wav or .ogg";
}
