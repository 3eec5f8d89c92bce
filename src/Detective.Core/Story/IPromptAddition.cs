namespace Detective.Story;

/// <summary>Supplies text appended to an entity's prompt on each chat request.</summary>
public interface IPromptAddition
{
    string GetPromptAddition();
}
