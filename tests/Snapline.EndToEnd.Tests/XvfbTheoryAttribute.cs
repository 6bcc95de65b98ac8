namespace Snapline.EndToEnd.Tests;

/// <summary>A table of cases that needs a virtual screen: skipped, with the reason, where <c>xvfb-run</c> is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!XvfbFactAttribute.IsInstalled)
        {
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window cannot be opened here.";
        }
    }
}
