namespace Detective.Runtime;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
