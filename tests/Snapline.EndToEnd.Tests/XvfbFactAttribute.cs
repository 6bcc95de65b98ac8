namespace Snapline.EndToEnd.Tests;

/// <summary>A fact that needs a virtual screen: skipped, with the reason, where <c>xvfb-run</c> is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!IsInstalled)
        {
            Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth); the window cannot be opened here.";
        }
    }

    public static bool IsInstalled { get; } = OnPath("xvfb-run");

    /// <summary>Whether <paramref name="program"/> is in a folder on PATH.</summary>
    public static bool OnPath(string program) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(System.IO.Path.Combine(dir, program)));
}
