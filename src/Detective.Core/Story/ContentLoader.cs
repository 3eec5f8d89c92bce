using System.Text.Json;
using Detective.Hosting;

namespace Detective.Story;

/// <summary>Reads the catalogue and its story files from a content folder into the authored records.</summary>
public static class ContentLoader
{
    public const string CatalogFileName = "catalog.json";

    /// <summary>
    /// Loads catalog.json and every story file it lists, in the listed order, each story's
    /// <see cref="StoryInfo.Catalog"/> set to the result. Authoring rules are left to the validator.
    /// </summary>
    /// <exception cref="ContentLoadException">The first problem found: a missing, unreadable or refused file, or a file that is not the expected JSON.</exception>
    public static AllStoriesInfo LoadCatalog(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var json = ReadFile(content, CatalogFileName, (problem, cause) => new ContentLoadException(CatalogFileName, null, null, problem, cause));
        var file = Deserialize<CatalogFile>(json, CatalogFileName);
        var catalog = new AllStoriesInfo { CurrencyManager = file.CurrencyManager, CurrentStoryName = file.CurrentStoryName, RestSeconds = file.RestSeconds };
        for (var i = 0; i < file.Stories.Count; i++)
        {
            var storyPath = file.Stories[i];
            var at = $"$.Stories[{i}]";
            var story = LoadStory(ReadFile(content, storyPath, (problem, cause) => new ContentLoadException(CatalogFileName, at, null, problem, cause)), storyPath);
            story.Catalog = catalog;
            catalog.Stories.Add(story);
        }

        return catalog;
    }

    /// <summary>Loads one story file given relative to the content folder; its <see cref="StoryInfo.Catalog"/> stays unset.</summary>
    /// <exception cref="ContentLoadException">The file is missing, unreadable, outside the folder, or not the JSON of a story.</exception>
    public static StoryInfo LoadStory(ContentFolder content, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);
        var json = ReadFile(content, relativePath, (problem, cause) => new ContentLoadException(relativePath, null, null, problem, cause));
        return LoadStory(json, relativePath);
    }

    /// <summary>Reads the JSON of one story; <paramref name="fileName"/> only names it in errors.</summary>
    /// <exception cref="ContentLoadException">The text is not the JSON of a story.</exception>
    public static StoryInfo LoadStory(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        return Deserialize<StoryInfo>(json, fileName);
    }

    // A path that leads nowhere is reported where it is written (the catalogue entry); a file that cannot be read names itself.
    private static string ReadFile(ContentFolder content, string relativePath, Func<string, Exception?, ContentLoadException> wherePathIsGiven)
    {
        string? path;
        try
        {
            path = content.Resolve(relativePath);
        }
        catch (ContentPathException exception)
        {
            throw wherePathIsGiven($"the path is refused: {exception.Message}.", exception);
        }

        if (path is null)
        {
            throw wherePathIsGiven("the path is empty.", null);
        }

        if (!File.Exists(path))
        {
            throw wherePathIsGiven($"the file \"{relativePath}\" does not exist in {content.Root}.", null);
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(relativePath, null, null, $"the file cannot be read: {exception.Message}", exception);
        }
    }

    private static T Deserialize<T>(string json, string fileName)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, StoryJson.Options)
                ?? throw new ContentLoadException(fileName, "$", null, $"the file holds null, not a {typeof(T).Name} object.");
        }
        catch (JsonException exception)
        {
            throw new ContentLoadException(fileName, exception.Path, exception.LineNumber + 1, Problem(exception), exception);
        }
    }

    // The framework appends the location to some of its messages; the exception here reports it once, up front.
    private static string Problem(JsonException exception)
    {
        var message = exception.Message;
        var location = exception.Path is null ? -1 : message.LastIndexOf(" Path: " + exception.Path, StringComparison.Ordinal);
        if (location < 0)
        {
            location = message.LastIndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        return location < 0 ? message : message[..location].TrimEnd();
    }
}
