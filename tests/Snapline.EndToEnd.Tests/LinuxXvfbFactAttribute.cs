namespace Snapline.EndToEnd.Tests;

/// <summary>A fact about the window that needs Linux besides the virtual screen (its signals, its /proc); skipped elsewhere.</summary>
public sealed class LinuxXvfbFactAttribute : FactAttribute
{
    public LinuxXvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Signals are sent and processes found the Linux way.";
        }
        else if (!XvfbFactAttribute.IsInstalled)
        {
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window cannot be opened here.";
        }
    }
}
