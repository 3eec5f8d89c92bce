namespace Detective.Ui;

/// <summary>A scroll asked of a <see cref="ScrollList"/>: by a screen showing what is new, or by the keyboard.</summary>
public enum ScrollCommand
{
    None,

    /// <summary>The newest entry in view: the end when it fits, else its start at the top.</summary>
    NewestEntry,
    PageUp,
    PageDown,
    Start,
    End,
}
