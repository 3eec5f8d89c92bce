namespace Detective.Flow;

/// <summary>The device's performance tier: 0 low, 1 medium, 2 high.</summary>
public interface IDeviceTier
{
    int deviceTier { get; }

    void CalculateTiersBasedOnSystemInfo();
}
