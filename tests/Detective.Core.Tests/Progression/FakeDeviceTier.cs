/*
 * Always reports tier 1 and ignores the hardware rating, so results do not depend on the machine.
 */
using Detective.Flow;

namespace Detective.Tests.Progression;

/// <summary>A mid-range device.</summary>
public sealed class FakeDeviceTier : IDeviceTier
{
    public int deviceTier => 1;

    public void CalculateTiersBasedOnSystemInfo()
    {
    }
}
