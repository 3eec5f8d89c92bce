namespace Detective.Ui;

/// <summary>A step of the player's text-size setting: how much larger than designed every text is drawn.</summary>
public sealed record TextSize(string Name, float Scale)
{
    public static readonly TextSize Small = new("Small", 0.85f);
    public static readonly TextSize Normal = new("Normal", 1f);
    public static readonly TextSize Large = new("Large", 1.2f);

    /// <summary>The steps in rising order, as the settings screen offers them.</summary>
    public static readonly IReadOnlyList<TextSize> Steps = [Small, Normal, Large];

    /// <summary>The step called <paramref name="name"/> (any case); null for a name that is no step.</summary>
    public static TextSize? Named(string? name) => Steps.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
