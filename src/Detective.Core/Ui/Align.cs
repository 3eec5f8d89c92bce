namespace Detective.Ui;

/// <summary>Where a node sits in the space its parent gives it.</summary>
public enum Align
{
    Stretch,
    Start,
    Center,
    End,
}
