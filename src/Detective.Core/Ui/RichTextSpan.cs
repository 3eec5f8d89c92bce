namespace Detective.Ui;

/// <summary>A run of text in one colour; a null colour is the label's own.</summary>
public readonly record struct RichTextSpan(string Text, Rgba? Color);
