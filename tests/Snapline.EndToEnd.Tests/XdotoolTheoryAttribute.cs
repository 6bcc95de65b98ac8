namespace Snapline.EndToEnd.Tests;

/// <summary>A table of cases that drives the real window with <c>xdotool</c> on a virtual screen: skipped, with the reason, where either is missing.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (!XvfbFactAttribute.IsInstalled || !XvfbFactAttribute.OnPath("xdotool"))
        {
            Skip = "xvfb-run or xdotool is not installed (Debian: apt-get install xvfb xauth xdotool); the window cannot be driven here.";
        }
    }
}
