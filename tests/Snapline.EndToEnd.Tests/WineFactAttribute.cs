namespace Snapline.EndToEnd.Tests;

/// <summary>A fact that runs the Windows build under Wine on a virtual screen: skipped where wine or xvfb-run is missing.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (!XvfbFactAttribute.OnPath("wine") || !XvfbFactAttribute.IsInstalled)
        {
            Skip = "wine or xvfb-run is not installed (Debian: apt-get install wine wine64 xvfb); the Windows build cannot be tried here.";
        }
    }
}
