namespace Detective.Platform;

/// <summary>What the machine says of itself; the device tier is rated from it.</summary>
public interface IDeviceInfo
{
    string Platform { get; }

    string Model { get; }

    string ProcessorType { get; }

    /// <summary>MHz; 0 when unknown.</summary>
    int ProcessorFrequency { get; }

    int ProcessorCount { get; }

    /// <summary>MB.</summary>
    int SystemMemorySize { get; }

    /// <summary>MB; 0 when unknown.</summary>
    int GraphicsMemorySize { get; }

    string OperatingSystem { get; }

    /// <summary>Whether graphics work runs on a thread of its own.</summary>
    bool MultiThreadedGraphics { get; }
}
