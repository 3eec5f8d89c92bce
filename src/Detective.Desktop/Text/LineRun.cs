using Microsoft.Xna.Framework;

namespace Detective.Desktop.Text;

/// <summary>A stretch of a <see cref="ColouredLine"/> in one colour (null: the label's own), and its width in whole pixels.</summary>
public readonly record struct LineRun(int Start, int Length, Color? Color, int Width = 0);
