using Detective.Engine;
using Detective.Hosting;

namespace Detective.Story;

/// <summary>Checks a content folder against the authoring rules the game relies on, and reports every problem it finds.</summary>
public static class ContentValidator
{
    /// <summary>
    /// Every problem of the content: the catalogue's first, then each story file's in catalogue order.
    /// Empty when the content is sound. Each file is loaded on its own, so one broken file hides no other.
    /// </summary>
    /// <param name="actionButtons">The action-button classes that <c>TypeToCreate</c> may name; the standard table when none is given.</param>
    /// <param name="readPictureData">Also inflates every picture to compare its data with its header (slower; the start-up check reads only their structure).</param>
    public static IReadOnlyList<ContentProblem> Validate(ContentFolder content, ActionButtonTable? actionButtons = null, bool readPictureData = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new CatalogValidation(content, actionButtons ?? new ActionButtonTable(), readPictureData).Run();
    }

    /// <summary>For start-up: refuses content the game cannot play soundly.</summary>
    /// <exception cref="ContentInvalidException">The content has problems; the exception lists them all.</exception>
    public static void ValidateOrThrow(ContentFolder content, ActionButtonTable? actionButtons = null)
    {
        var problems = Validate(content, actionButtons);
        if (problems.Count > 0)
        {
            throw new ContentInvalidException(content.Root, problems);
        }
    }
}
