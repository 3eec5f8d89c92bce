namespace Detective.Tests.Reliability;

/// <summary>A fact that needs Linux's /dev/full, a device that refuses every write as a full disk does; skipped elsewhere.</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public const string FullDevice = "/dev/full";

    public FullDeviceFactAttribute()
    {
        if (!File.Exists(FullDevice))
        {
            Skip = "needs " + FullDevice + " to stand for a full disk";
        }
    }
}
