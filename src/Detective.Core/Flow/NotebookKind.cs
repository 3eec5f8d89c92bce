namespace Detective.Flow;

/// <summary>What a notebook entry records; saved as its number, shown and written to the transcript by its name.</summary>
public enum NotebookKind
{
    /// <summary>A narration card that was shown.</summary>
    story = 0,

    /// <summary>A notification a progression step posted.</summary>
    clue = 1,

    /// <summary>A character revealed.</summary>
    person = 2,

    /// <summary>A location revealed.</summary>
    place = 3,

    /// <summary>An item revealed.</summary>
    item = 4,

    /// <summary>An entity's answer that a progression step acted on.</summary>
    statement = 5,
}
