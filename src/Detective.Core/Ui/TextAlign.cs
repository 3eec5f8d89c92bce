/*
 * Horizontal text placement; Left has value zero, hence the enum's default.
 */
namespace Detective.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
