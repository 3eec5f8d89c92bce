/*
 * Keeps the last Toggle value, the last pulse state of each entity kind and a count of map
 * openings for tests to read. Story updates and avatar refreshes leave no trace.
 */
using Detective.Flow;
using Detective.Story;

namespace Detective.Tests.Progression;

/// <summary>A HUD that records what the steps asked of it.</summary>
public sealed class FakeHud : IGameHud
{
    /// <summary>
    /// Null until the first Toggle, so a test can tell never asked from hidden.
    /// </summary>
    public bool? Shown { get; private set; }

    public int MapsOpened { get; private set; }

    public Dictionary<AICharacterType, bool> Pulses { get; } = [];

    public void Toggle(bool show) => Shown = show;

    public void UpdateStory()
    {
    }

    public void SetTargetPulse(AICharacterType kind, bool on) => Pulses[kind] = on;

    public void OpenMap() => MapsOpened++;

    public void RefreshAvatar()
    {
    }
}
