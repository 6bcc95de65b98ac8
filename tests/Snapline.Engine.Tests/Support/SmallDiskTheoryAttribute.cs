namespace Snapline.Engine.Tests.Support;

/// <summary>A table of cases played on a real full disk (<see cref="SmallDisk"/>); skipped where no tmpfs can be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "Mounting a small tmpfs needs root on Linux.";
        }
    }
}
