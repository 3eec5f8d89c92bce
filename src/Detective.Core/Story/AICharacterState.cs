namespace Detective.Story;

/// <summary>An entity's standing in the story.</summary>
public enum AICharacterState
{
    normal = 0,
    arrested = 1,
    convicted = 2,
    missing = 3,
    deceased = 4,
}
