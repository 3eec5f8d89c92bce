/*
 * Supplies settable figures to the tier rating in DeviceInfo, where the default platform name
 * rates as tier 1.
 */
namespace Detective.Platform;

/// <summary>Device figures set by hand, for tests.</summary>
public sealed class MemoryDeviceInfo : IDeviceInfo
{
    public string Platform { get; set; } = "Test";

    public string Model { get; set; } = "Test machine";

    public string ProcessorType { get; set; } = "Test processor";

    public int ProcessorFrequency { get; set; } = 2400;

    /// <summary>
    /// Below the 6 that tier 1 needs, so the defaults rate as tier 0 by hardware figures.
    /// </summary>
    public int ProcessorCount { get; set; } = 4;

    public int SystemMemorySize { get; set; } = 8192;

    public int GraphicsMemorySize { get; set; } = 2048;

    public string OperatingSystem { get; set; } = "Test OS";

    public bool MultiThreadedGraphics { get; set; } = true;
}
