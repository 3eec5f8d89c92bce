using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Detective.Hosting;

/// <summary>
/// Reads and changes the user settings file (<see cref="SettingsLoader.FileName"/> in the data folder),
/// the one place the API key is stored. Members the game does not change are kept as they are.
/// </summary>
public static class SettingsWriter
{
    /// <summary>The user file's member for the master volume, 0 to 1; the loader does not read it, the game applies it at start.</summary>
    public const string MasterVolumeName = "MasterVolume";

    /// <summary>The user file's member for the text size, a step's name ("Small", "Normal", "Large"); applied by the game at start, like the volume.</summary>
    public const string TextSizeName = "TextSize";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>The file's members; empty when the file does not exist yet.</summary>
    /// <exception cref="SettingsException">The file cannot be read or is not a JSON object.</exception>
    public static JsonObject Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return [];
            }

            return JsonNode.Parse(File.ReadAllText(path), documentOptions: ReadOptions) as JsonObject
                ?? throw new SettingsException($"Settings file {path} does not hold a JSON object.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file {path} could not be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            // The parser's message may quote the file, and the file may hold the key.
            throw new SettingsException($"Settings file {path} is not valid JSON (line {e.LineNumber + 1}).", e);
        }
    }

    /// <summary>The text of member <paramref name="name"/>, or null when it is absent or empty.</summary>
    public static string? Text(JsonObject settings, string name) =>
        settings[name] is JsonValue value && value.ToString() is { Length: > 0 } text && !string.IsNullOrWhiteSpace(text) ? text.Trim() : null;

    /// <summary>The master volume the file holds, or null when it holds none that is a number from 0 to 1.</summary>
    public static float? ReadMasterVolume(string path)
    {
        try
        {
            return Text(Read(path), MasterVolumeName) is { } text
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var volume)
                && volume is >= 0f and <= 1f
                ? volume
                : null;
        }
        catch (SettingsException)
        {
            return null;
        }
    }

    /// <summary>The text size the file holds, or null when it holds no step's name.</summary>
    public static Ui.TextSize? ReadTextSize(string path)
    {
        try
        {
            return Ui.TextSize.Named(Text(Read(path), TextSizeName));
        }
        catch (SettingsException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets each member of <paramref name="changes"/> (a null value removes the member) and writes the file
    /// readable by its owner only, through a temporary file so a failed write leaves the old one whole.
    /// </summary>
    /// <exception cref="SettingsException">The file cannot be read or written.</exception>
    public static void Write(string path, IReadOnlyDictionary<string, JsonNode?> changes)
    {
        var settings = Read(path);
        foreach (var (name, value) in changes)
        {
            if (value is null)
            {
                settings.Remove(name);
            }
            else
            {
                settings[name] = value.DeepClone();
            }
        }

        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, settings.ToJsonString(WriteOptions) + "\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteLeftover(temporary);
            throw new SettingsException($"Settings file {path} could not be written: {e.Message}", e);
        }
    }

    private static void DeleteLeftover(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that refused the write may refuse the delete too; the write's error is the one to report.
        }
    }
}
