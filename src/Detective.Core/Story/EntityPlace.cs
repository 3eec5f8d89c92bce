namespace Detective.Story;

/// <summary>Where an authored entity stands: its story file, the kind of list holding it and its JSON path.</summary>
internal sealed record EntityPlace(AICharacter Entity, AICharacterType Kind, string File, string JsonPath);
