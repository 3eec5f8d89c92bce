using Detective.Flow;
using Detective.Platform;

namespace Detective.Presentation;

/// <summary>Rates the machine into a performance tier: 0 low, 1 medium, 2 high.</summary>
public sealed class DeviceInfo(IDeviceInfo device) : IDeviceTier
{
    public int deviceTier { get; private set; }

    /// <summary>Whether the name-based rating has run.</summary>
    public bool CalculatedTiers { get; private set; }

    /// <summary>Rates from the hardware figures, in MHz and MB as reported; the first rule that holds wins.</summary>
    public void CalculateTiersBasedOnSystemInfo()
    {
        deviceTier = Meets(3, 8, 1024, 8) ? 2 : Meets(3, 6, 512, 6) ? 1 : 0;
    }

    /// <summary>Rates from the platform, model, processor and system names; runs once.</summary>
    public void CalculateTiers()
    {
        if (CalculatedTiers)
        {
            return;
        }

        CalculatedTiers = true;
        var processor = device.ProcessorType.ToLowerInvariant();
        var system = device.OperatingSystem.ToLowerInvariant();
        var model = device.Model.ToLowerInvariant();
        if (device.Platform.Equals("Android", StringComparison.OrdinalIgnoreCase))
        {
            deviceTier = !ContainsAny(processor, "snapdragon", "exynos", "kirin", "helio") ? 0
                : ContainsAny(system, "android 9", "android 10") ? 2
                : ContainsAny(system, "android 8", "android 7") ? 1
                : 0;
        }
        else if (device.Platform.Equals("iPhone", StringComparison.OrdinalIgnoreCase))
        {
            deviceTier = ContainsAny(model, "iphone 11", "iphone xs", "iphone xr") ? 2
                : ContainsAny(model, "iphone 7", "iphone 8", "iphone x") ? 1
                : 0;
        }
        else
        {
            deviceTier = 1;
        }
    }

    private static bool ContainsAny(string text, params string[] parts) => parts.Any(text.Contains);

    private bool Meets(int frequency, int memory, int graphicsMemory, int processors) =>
        device.ProcessorFrequency >= frequency
        && device.SystemMemorySize >= memory
        && device.GraphicsMemorySize >= graphicsMemory
        && device.ProcessorCount >= processors
        && device.MultiThreadedGraphics;
}
