using Detective.Story;

namespace Detective.Engine;

/// <summary>
/// Showing a held item to an entity: the message it sends, which rules and offline replies match like any
/// player text, and the line that tells the model, for that one request, what the item is.
/// </summary>
public static class ShownItem
{
    /// <summary>What every shown item's message starts with.</summary>
    public const string TextStart = "I show you ";

    /// <summary>The player's message when showing the item called <paramref name="name"/>.</summary>
    public static string Text(string name) => TextStart + name + ".";

    /// <summary>Appended to the system message of the request that carries <see cref="Text"/> of <paramref name="item"/>.</summary>
    public static string SystemLine(AICharacter item) =>
        item.Description.Length > 0
            ? "\nThe detective shows you " + item.Name + ": " + item.Description
            : "\nThe detective shows you " + item.Name + ".";

    /// <summary>The prompt addition of a request: the entity's own, then the shown item's line, either of them possibly absent.</summary>
    public static string? Addition(string? own, AICharacter? shown) =>
        shown is null ? own : (own ?? "") + SystemLine(shown);
}
