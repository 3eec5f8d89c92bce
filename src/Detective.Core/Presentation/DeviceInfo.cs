using Detective.Flow;
using Detective.Runtime;

namespace Detective.Presentation;

/// <summary>Rates the machine into a performance tier: 0 low, 1 medium, 2 high.</summary>
public sealed class DeviceInfo(IDeviceInfo device) : IDeviceTier
{
    public int deviceTier { get; private set; }

    /// <summary>Whether the name-based rating has run.</summary>
    public bool CalculatedTiers { get; private set; }

    /// <summary>Rates from the hardware figures; the first rule that holds wins.</summary>
    public void CalculateTiersBasedOnSystemInfo()
    {
        deviceTier = Meets(3, 8, 1024, 8) ? 2 : Meets(3, 6, 512, 6) ? 1 : 0;
    }

    private bool Meets(int frequency, int memory, int graphicsMemory, int processors) =>
        device.ProcessorFrequency >= frequency
        && device.SystemMemorySize >= memory
        && device.GraphicsMemorySize >= graphicsMemory
        && device.ProcessorCount >= processors;
}
