namespace Snapline.Engine.Tests.Support;

/// <summary>A fact played on a real full disk (<see cref="SmallDisk"/>); skipped where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "Mounting a small tmpfs needs root on Linux.";
        }
    }
}
