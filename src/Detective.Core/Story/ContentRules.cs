namespace Detective.Story;

/// <summary>The names of the authoring rules the validator checks, as its problems cite them.</summary>
public static class ContentRules
{
    /// <summary>The file is not the JSON of its record: unknown member, wrong type, bad enumeration name or colour.</summary>
    public const string Parse = "parse";

    /// <summary>The catalogue, or a story file it lists, does not exist.</summary>
    public const string MissingFile = "missing-file";

    /// <summary>A content path is absolute or leaves the content folder.</summary>
    public const string PathOutsideFolder = "path-outside-folder";

    /// <summary>A name that must be unique is used twice.</summary>
    public const string RepeatedName = "repeated-name";

    /// <summary>A name is empty or holds a "," (the saved state joins name lists with it).</summary>
    public const string InvalidName = "invalid-name";

    /// <summary>A currency is named like one of the saved state's global keys.</summary>
    public const string ReservedName = "reserved-name";

    public const string UnknownStory = "unknown-story";

    /// <summary>Following MasterStory comes back to a story already passed and never reaches a master story.</summary>
    public const string MasterCycle = "master-cycle";

    public const string UnknownEntity = "unknown-entity";

    /// <summary>An entity's AiCharacterType is not the kind of the list that holds it.</summary>
    public const string KindMismatch = "kind-mismatch";

    public const string UnknownPrompt = "unknown-prompt";

    public const string UnknownNarrationStep = "unknown-narration-step";

    public const string UnknownMission = "unknown-mission";

    public const string UnknownCurrency = "unknown-currency";

    /// <summary>TypeToCreate names no registered action-button class.</summary>
    public const string UnknownActionButton = "unknown-action-button";

    /// <summary>A text pattern is not a valid .NET regular expression, or matches every text where that cannot be meant.</summary>
    public const string InvalidPattern = "invalid-pattern";

    public const string MissingMedia = "missing-media";

    /// <summary>A picture that is not PNG, a sound that is not WAV or OGG.</summary>
    public const string WrongMediaType = "wrong-media-type";

    /// <summary>The narration list ends with a shown step, so the sequence holding it never reaches a Break.</summary>
    public const string UnclosedSequence = "unclosed-sequence";

    /// <summary>A mission's hint is empty, or its HintAfterMessages is below one.</summary>
    public const string InvalidHint = "invalid-hint";

    /// <summary>An offline reply has neither a pattern nor examples, an example is empty, or one example is on two replies of a prompt.</summary>
    public const string OfflineReply = "offline-reply";

    /// <summary>StartWithFirstStory is set on a story without narration steps.</summary>
    public const string EmptyNarration = "empty-narration";

    /// <summary>A plane state's TouchdownAltitude is at or under the 1000 ft where the plane is lost.</summary>
    public const string UnreachableTouchdown = "unreachable-touchdown";

    /// <summary>The content folder's settings file is malformed, or sets what only the player may set (where the key is sent).</summary>
    public const string Settings = "settings";

    /// <summary>A picture is damaged, cut short, says another size than it holds, or is larger than the game draws.</summary>
    public const string BadPicture = "bad-picture";

    /// <summary>A video's clip.json is malformed or gives a frame rate the player cannot use.</summary>
    public const string BadClip = "bad-clip";

    /// <summary>A pattern that needs the backtracking engine and is slow on a probe text: it could hold up every message.</summary>
    public const string SlowPattern = "slow-pattern";
}
