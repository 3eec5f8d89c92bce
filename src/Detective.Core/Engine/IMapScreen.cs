using Detective.Ui;

namespace Detective.Engine;

/// <summary>The map screen as the popup hook asks after it: whether its chat view is open.</summary>
public interface IMapScreen
{
    /// <summary>The map's chat view, or none.</summary>
    Component? UiMapChat { get; }
}
