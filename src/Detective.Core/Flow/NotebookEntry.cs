namespace Detective.Flow;

/// <summary>One thing the player has learned. Never changed once made, so a save can tell the entries it has written by reference.</summary>
public sealed record NotebookEntry(NotebookKind Kind, string Title, string Text);
