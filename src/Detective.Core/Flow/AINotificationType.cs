namespace Detective.Flow;

/// <summary>The kinds of timed notification, by number.</summary>
public enum AINotificationType
{
    newCharacter = 0,
    newLocation = 1,
    newItem = 2,
}
