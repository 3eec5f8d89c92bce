/*
 * Checks how DeviceInfo turns device data into a tier of 0, 1 or 2. The figures come from a
 * hand-filled MemoryDeviceInfo, so every row gives the same result on any machine. One path
 * compares hardware numbers, the other reads platform, model, processor and system names, and only
 * the second sets CalculatedTiers. The last test reads the real SystemDeviceInfo instead, and so
 * asserts only ranges.
 */
using Detective.Platform;
using Detective.Presentation;

namespace Detective.Tests.Presentation;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// Most rows change one figure from a passing set to find a limit: graphics memory of 1024
    /// still rates 2 while 1023 falls to 1, and a frequency of 3 passes where 2 drops straight to
    /// 0. Without multithreaded graphics even the strongest figures rate 0.
    /// </summary>
    [Theory]
    [InlineData(2400, 4096, 2048, 8, true, 2)]
    [InlineData(2400, 4096, 768, 6, true, 1)]
    [InlineData(2400, 4096, 2048, 8, false, 0)]
    [InlineData(2400, 4096, 1024, 8, true, 2)]
    [InlineData(2400, 4096, 1023, 8, true, 1)]
    [InlineData(2400, 4096, 2048, 7, true, 1)]
    [InlineData(2400, 4096, 511, 8, true, 0)]
    [InlineData(2400, 4096, 2048, 5, true, 0)]
    [InlineData(3, 8, 1024, 8, true, 2)]
    [InlineData(2, 8, 1024, 8, true, 0)]
    [InlineData(2400, 7, 1024, 8, true, 1)]
    [InlineData(2400, 5, 1024, 8, true, 0)]
    public void Hardware_figures_rate_by_the_first_rule_that_holds(int mhz, int memory, int graphics, int processors, bool threaded, int tier)
    {
        var device = new DeviceInfo(new MemoryDeviceInfo
        {
            ProcessorFrequency = mhz,
            SystemMemorySize = memory,
            GraphicsMemorySize = graphics,
            ProcessorCount = processors,
            MultiThreadedGraphics = threaded,
        });

        device.CalculateTiersBasedOnSystemInfo();

        Assert.Equal(tier, device.deviceTier);
        Assert.False(device.CalculatedTiers);
    }

    /// <summary>
    /// On Android both the chip and the system version matter: a Snapdragon 888 on Android 12 rates
    /// 0, while a Snapdragon 845 on Android 9 rates 2.
    /// </summary>
    [Theory]
    [InlineData("Android", "", "Kirin 980", "Android 10 / API-29", 2)]
    [InlineData("Android", "", "Qualcomm Snapdragon 845", "Android 9 / API-28", 2)]
    [InlineData("Android", "", "Exynos 8895", "Android 8.0", 1)]
    [InlineData("Android", "", "MediaTek Helio P60", "Android 7.1", 1)]
    [InlineData("Android", "", "Snapdragon 888", "Android 12", 0)]
    [InlineData("Android", "", "Tensor G2", "Android 10", 0)]
    [InlineData("iPhone", "iPhone XR", "", "", 2)]
    [InlineData("iPhone", "iPhone 11 Pro", "", "", 2)]
    [InlineData("iPhone", "iPhone XS Max", "", "", 2)]
    [InlineData("iPhone", "iPhone X", "", "", 1)]
    [InlineData("iPhone", "iPhone 8 Plus", "", "", 1)]
    [InlineData("iPhone", "iPhone 6s", "", "", 0)]
    [InlineData("Linux", "box", "X64", "Ubuntu", 1)]
    public void Names_rate_by_platform(string platform, string model, string processor, string system, int tier)
    {
        var device = new DeviceInfo(new MemoryDeviceInfo { Platform = platform, Model = model, ProcessorType = processor, OperatingSystem = system });

        device.CalculateTiers();

        Assert.Equal(tier, device.deviceTier);
        Assert.True(device.CalculatedTiers);
    }

    [Fact]
    public void The_name_rating_runs_once()
    {
        var figures = new MemoryDeviceInfo { Platform = "iPhone", Model = "iPhone XR" };
        var device = new DeviceInfo(figures);
        device.CalculateTiers();
        // The model changes in the object the device was given, so a tier still at 2 shows that
        // the second call did not rate again.
        figures.Model = "iPhone 6";

        device.CalculateTiers();

        Assert.Equal(2, device.deviceTier);
    }

    [Fact]
    public void This_machine_reports_every_figure_the_rating_compares()
    {
        var machine = new SystemDeviceInfo();

        Assert.True(machine.ProcessorFrequency > 0);
        Assert.True(machine.GraphicsMemorySize > 0);
        Assert.True(machine.SystemMemorySize > 0);
        Assert.Equal(machine.ProcessorCount > 1, machine.MultiThreadedGraphics);
    }
}
