namespace Snapline.EndToEnd.Tests;

/// <summary>A table of cases about behaviour only Linux has (its signals, its file systems); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Signals are sent and file systems mounted the Linux way.";
        }
    }
}
