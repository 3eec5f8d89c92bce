/*
 * Checks one authored media path at a time and hands what it finds to a callback. Check resolves
 * the path against the content folder, then takes the verdict for that file and kind from a cache
 * or has Problem work it out. Problem goes from cheap tests to costly ones (name, existence, first
 * bytes, PNG structure) and stops at the first fault; a video folder is judged by its clip
 * settings and then frame by frame as pictures. A verdict holds only rule and message, and Check
 * adds the place that names the file.
 */
using System.Text.Json;
using Detective.Hosting;
using Detective.Ui;

namespace Detective.Story;

/// <summary>Checks that the media a content path names is inside the content folder, exists and is of its kind.</summary>
internal sealed class MediaCheck
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Accepts "fps" as well as "Fps", and lets authors leave comments and trailing commas in
    /// clip.json.
    /// </summary>
    private static readonly JsonSerializerOptions ClipJson = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ContentFolder _content;
    /// <summary>
    /// Receives at most one problem for each call of Check.
    /// </summary>
    private readonly Action<ContentProblem> _report;
    private readonly bool _readPictureData;

    // Pictures are named by many entities; each file is read once.
    private readonly Dictionary<(string Path, MediaKind Kind), (string Rule, string Message)?> _checked = [];

    /// <param name="readPictureData">Also inflates every picture to compare its data with its header; the full check of <c>validate</c>.</param>
    public MediaCheck(ContentFolder content, Action<ContentProblem> report, bool readPictureData = false)
    {
        _content = content;
        _report = report;
        _readPictureData = readPictureData;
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
            // Reported without caching, since a refused path has no resolved path to serve as key.
            _report(new ContentProblem(file, path, ContentRules.PathOutsideFolder, exception.Message));
            return;
        }

        if (full is null)
        {
            return;
        }

        // A stored null means "checked and sound", so the result of TryGetValue, not the value,
        // tells whether the file was already read.
        if (!_checked.TryGetValue((full, kind), out var problem))
        {
            problem = Problem(value, full, kind);
            _checked[(full, kind)] = problem;
        }

        if (problem is { } found)
        {
            // Two entities naming the same missing picture give two problems, each with its own
            // place, from one look at the disk.
            _report(new ContentProblem(file, path, found.Rule, found.Message));
        }
    }

    private (string Rule, string Message)? Problem(string value, string full, MediaKind kind)
    {
        if (kind == MediaKind.Video)
        {
            if (!Directory.Exists(full))
            {
                return (ContentRules.MissingMedia, $"the video folder \"{value}\" does not exist");
            }

            var frames = Directory.GetFiles(full, "*.png");
            if (frames.Length == 0)
            {
                return (ContentRules.MissingMedia, $"the video folder \"{value}\" holds no PNG frames");
            }

            // Ordinal order makes the same bad frame come first whatever order the file system
            // lists them in. The query is lazy, so frames after the first bad one are not opened.
            return ClipProblem(value, full) ?? frames.Order(StringComparer.Ordinal)
                .Select(frame => Problem($"{value.TrimEnd('/', '\\')}/{Path.GetFileName(frame)}", frame, MediaKind.Picture))
                .FirstOrDefault(p => p is not null);
        }

        var extension = Path.GetExtension(full).ToLowerInvariant();
        // The name is tested before existence, so a missing "door.jpg" given as a picture is a
        // wrong type, not missing media. Lower-casing above lets "door.PNG" pass.
        if (kind == MediaKind.Picture ? extension != ".png" : extension is not (".wav" or ".ogg"))
        {
            return (ContentRules.WrongMediaType, $"\"{value}\" is not {Expected(kind)}: its name must end in {Extensions(kind)}");
        }

        if (!File.Exists(full))
        {
            var what = kind == MediaKind.Picture ? "picture" : "sound";
            return (ContentRules.MissingMedia, $"the {what} \"{value}\" does not exist");
        }

        // Must come before Head opens the file, because opening something like a named pipe can
        // block.
        if (FileKind.IsSpecial(full))
        {
            return (ContentRules.MissingMedia, $"\"{value}\" is not a regular file");
        }

        // The order of the arms matters: null goes first because HasSignature needs bytes, and the
        // signature goes before PictureProblem because PngCheck skips those eight bytes without
        // comparing them.
        return Head(full) switch
        {
            null => (ContentRules.MissingMedia, $"the file \"{value}\" cannot be read"),
            var head when !HasSignature(head, kind) => (ContentRules.WrongMediaType, $"\"{value}\" is named {extension} but its content is not {Expected(kind)}"),
            _ when kind == MediaKind.Picture => PictureProblem(value, full),
            _ => null,
        };
    }

    private (string Rule, string Message)? PictureProblem(string value, string full)
    {
        try
        {
            // PngCheck opens the file anew, so reading can still fail here after Head succeeded;
            // that counts as missing media, not as a bad picture.
            return PngCheck.Problem(full, _readPictureData) is { } problem ? (ContentRules.BadPicture, $"the picture \"{value}\": {problem}") : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return (ContentRules.MissingMedia, $"the file \"{value}\" cannot be read: {exception.Message}");
        }
    }

    // The player falls back to its default rate on a bad file; the author should hear of it here.
    private static (string Rule, string Message)? ClipProblem(string value, string folder)
    {
        var clip = Path.Combine(folder, VideoClipInfo.FileName);
        var name = $"{value.TrimEnd('/', '\\')}/{VideoClipInfo.FileName}";
        if (!File.Exists(clip))
        {
            // The settings file is optional.
            return null;
        }

        if (FileKind.IsSpecial(clip))
        {
            return (ContentRules.BadClip, $"\"{name}\" is not a regular file");
        }

        try
        {
            var info = JsonSerializer.Deserialize<VideoClipInfo>(File.ReadAllText(clip), ClipJson);
            // A file holding just the JSON literal null passes like an absent one.
            return info is null || VideoClipInfo.IsUsableFps(info.Fps)
                ? null
                : (ContentRules.BadClip, $"\"{name}\" gives fps {info.Fps}; it must be above 0 and at most {VideoClipInfo.MaxFps}");
        }
        catch (JsonException exception)
        {
            return (ContentRules.BadClip, $"\"{name}\" is not valid: {exception.Message}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return (ContentRules.BadClip, $"\"{name}\" cannot be read: {exception.Message}");
        }
    }

    /// <summary>
    /// Returns up to 12 bytes, enough for "RIFF", a four-byte size and "WAVE". A shorter file gives
    /// a shorter array, so an empty one fails the signature test, while null is kept for a file
    /// that cannot be read.
    /// </summary>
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

    /// <summary>
    /// Video never gets here, as Problem returns for it earlier, so whatever is not a picture is a
    /// sound.
    /// </summary>
    private static string Expected(MediaKind kind) => kind == MediaKind.Picture ? "a PNG picture" : "a WAV or OGG sound";

    private static string Extensions(MediaKind kind) => kind == MediaKind.Picture ? ".png" : ".wav or .ogg";
}
