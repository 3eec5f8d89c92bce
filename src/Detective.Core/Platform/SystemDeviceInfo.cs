using System.Globalization;
using System.Runtime.InteropServices;

namespace Detective.Platform;

/// <summary>
/// Device figures read from this machine. A figure the platform does not report is supplied from an
/// equivalent one, so an ordinary desktop is rated by its processor count and memory.
/// </summary>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    /// <summary>MHz assumed when neither cpuinfo nor cpufreq tells (virtual machines): any desktop processor runs at least this fast.</summary>
    public const int EquivalentProcessorFrequency = 1000;

    public SystemDeviceInfo()
    {
        Platform = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
        Model = Environment.MachineName;
        ProcessorType = RuntimeInformation.ProcessArchitecture.ToString();
        ProcessorCount = Environment.ProcessorCount;
        SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        OperatingSystemName = RuntimeInformation.OSDescription;
        ProcessorFrequency = ReadLinuxProcessorFrequency() is > 0 and var mhz ? mhz : EquivalentProcessorFrequency;
        GraphicsMemorySize = ReadLinuxVideoMemory() is > 0 and var vram ? vram : EquivalentGraphicsMemory(SystemMemorySize);

        // Desktop drivers hand the drawing to a thread of their own when there is more than one core.
        MultiThreadedGraphics = ProcessorCount > 1;
    }

    public string Platform { get; }

    public string Model { get; }

    public string ProcessorType { get; }

    public int ProcessorFrequency { get; }

    public int ProcessorCount { get; }

    public int SystemMemorySize { get; }

    public int GraphicsMemorySize { get; }

    public bool MultiThreadedGraphics { get; }

    string IDeviceInfo.OperatingSystem => OperatingSystemName;

    public string OperatingSystemName { get; }

    /// <summary>Graphics that report no memory of their own (integrated, software) share the system's; a quarter of it is theirs to use.</summary>
    public static int EquivalentGraphicsMemory(int systemMemory) => systemMemory / 4;

    private static int ReadLinuxProcessorFrequency()
    {
        try
        {
            const string cpuInfo = "/proc/cpuinfo";
            if (File.Exists(cpuInfo))
            {
                foreach (var line in File.ReadLines(cpuInfo))
                {
                    if (line.StartsWith("cpu MHz", StringComparison.Ordinal)
                        && double.TryParse(line[(line.IndexOf(':') + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz)
                        && mhz >= 1)
                    {
                        return (int)mhz;
                    }
                }
            }

            const string maxFrequency = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
            if (File.Exists(maxFrequency) && long.TryParse(File.ReadAllText(maxFrequency).Trim(), CultureInfo.InvariantCulture, out var khz))
            {
                return (int)(khz / 1000);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable figures count as unreported.
        }

        return 0;
    }

    /// <summary>The largest dedicated video memory a Linux graphics driver lists, in MB; 0 when none does.</summary>
    private static int ReadLinuxVideoMemory()
    {
        const string drm = "/sys/class/drm";
        try
        {
            if (!Directory.Exists(drm))
            {
                return 0;
            }

            long largest = 0;
            foreach (var card in Directory.EnumerateDirectories(drm, "card*"))
            {
                var vram = Path.Combine(card, "device", "mem_info_vram_total");
                if (File.Exists(vram) && long.TryParse(File.ReadAllText(vram).Trim(), CultureInfo.InvariantCulture, out var bytes))
                {
                    largest = Math.Max(largest, bytes);
                }
            }

            return (int)Math.Min(int.MaxValue, largest / (1024 * 1024));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
