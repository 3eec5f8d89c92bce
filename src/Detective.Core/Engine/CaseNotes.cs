using System.Globalization;
using Detective.Story;

namespace Detective.Engine;

/// <summary>
/// What the model is told of the case when the story asks for it, so a bluff about a find the player
/// does not hold gets no confession, and a real one can.
/// </summary>
public static class CaseNotes
{
    /// <summary>The notes for a request to <paramref name="entity"/>; null when its story tells the model nothing.</summary>
    public static string? For(AICharacter entity)
    {
        if (entity.Manager is not { TellModelEvidence: true } manager)
        {
            return null;
        }

        var held = string.Join(", ", manager.AvailableItems.Where(item => !ReferenceEquals(item, entity)).Select(item => item.Name));
        return "\n\nThe detective holds: " + (held.Length > 0 ? held : "nothing yet") + "."
            + "\nEvidence against " + entity.Name + ": " + (entity.Evidence * 10).ToString(CultureInfo.InvariantCulture) + "%.";
    }
}
