/*
 * Takes a snapshot of the host's figures once, in the constructor, from runtime APIs and, for
 * clock speed, the text of /proc/cpuinfo. The getters then return stored values, so later changes
 * on the machine do not show. A missing file, an I/O error or no parseable line all yield
 * frequency 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Detective.Runtime;

/// <summary>Device figures read from this machine. What the platform does not report stays 0.</summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    public SystemDeviceInfo()
    {
        Platform = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
        Model = Environment.MachineName;
        ProcessorType = RuntimeInformation.ProcessArchitecture.ToString();
        ProcessorCount = Environment.ProcessorCount;
        // Bytes become MiB, so 17179869184 gives 16384; the clamp comes before the cast, which
        // could otherwise overflow.
        SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        OperatingSystemName = RuntimeInformation.OSDescription;
        ProcessorFrequency = ReadLinuxProcessorFrequency();
    }

    public string Platform { get; }

    public string Model { get; }

    public string ProcessorType { get; }

    public int ProcessorFrequency { get; }

    public int ProcessorCount { get; }

    public int SystemMemorySize { get; }

    public int GraphicsMemorySize => 0;

    /// <summary>
    /// Explicit, because a public property of this name would hide the OperatingSystem class the
    /// constructor calls.
    /// </summary>
    string IDeviceInfo.OperatingSystem => OperatingSystemName;

    public string OperatingSystemName { get; }

    private static int ReadLinuxProcessorFrequency()
    {
        const string cpuInfo = "/proc/cpuinfo";
        if (!File.Exists(cpuInfo))
        {
            return 0;
        }

        try
        {
            foreach (var line in File.ReadLines(cpuInfo))
            {
                // "cpu MHz : 2893.202" yields 2893: invariant culture reads the dot as decimal,
                // and the cast truncates.
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal)
                    && double.TryParse(line[(line.IndexOf(':') + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                {
                    return (int)mhz;
                }
            }
        }
        catch (IOException)
        {
            // An unreadable cpuinfo leaves the frequency unknown, which the rating allows for.
        }

        return 0;
    }
}
