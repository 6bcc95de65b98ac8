namespace Snapline.EndToEnd.Tests;

/// <summary>A table of cases on a virtual screen given a DPI with <c>xrdb</c> and driven by <c>xdotool</c>: skipped where one is missing.</summary>
public sealed class HighDpiTheoryAttribute : TheoryAttribute
{
    public HighDpiTheoryAttribute()
    {
        if (!XvfbFactAttribute.IsInstalled || !XvfbFactAttribute.OnPath("xdotool") || !XvfbFactAttribute.OnPath("xrdb"))
        {
            Skip = "xvfb-run, xdotool or xrdb is not installed (Debian: apt-get install xvfb xauth xdotool x11-xserver-utils); a scaled screen cannot be tried here.";
        }
    }
}
