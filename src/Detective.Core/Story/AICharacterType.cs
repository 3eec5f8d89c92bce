namespace Detective.Story;

/// <summary>Which registry an entity belongs to.</summary>
public enum AICharacterType
{
    character = 0,
    location = 1,
    item = 2,
}
