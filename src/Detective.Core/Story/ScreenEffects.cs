/*
 * Fixes the effect numbers, which story JSON may use instead of names, so renumbering changes
 * authored content.
 */
namespace Detective.Story;

/// <summary>The full-screen effects by number.</summary>
public enum ScreenEffects
{
    None = -1,
    BlurredFlowRed = 0,
    BlurredFlowBlue = 1,
    SkifiBlue = 2,
    Darkhole = 3,
    SideFumes = 4,
    SideFire = 5,
    PointsPathTurquoise = 6,
    FunnelBlue = 7,
    StarTrip = 8,
}
