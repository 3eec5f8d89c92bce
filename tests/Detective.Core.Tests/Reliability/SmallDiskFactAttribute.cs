namespace Detective.Tests.Reliability;

/// <summary>A fact that mounts a <see cref="SmallDisk"/>; skipped where one cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.UnavailableReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
