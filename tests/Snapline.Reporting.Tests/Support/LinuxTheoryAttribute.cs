namespace Snapline.Reporting.Tests.Support;

/// <summary>Cases that make pipes the Linux way (mkfifo); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Pipes are made with mkfifo, on Linux.";
        }
    }
}
