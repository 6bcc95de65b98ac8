namespace Snapline.EndToEnd.Tests;

/// <summary>A fact about behaviour only Linux has (display variables, ALSA); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux names its display in DISPLAY / WAYLAND_DISPLAY.";
        }
    }
}
