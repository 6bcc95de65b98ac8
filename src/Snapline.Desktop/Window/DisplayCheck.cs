namespace Snapline.Desktop.Window;

/// <summary>Tells, before raylib tries, whether this machine has a screen to open a window on.</summary>
public static class DisplayCheck
{
    /// <summary>The line printed when no window can be opened.</summary>
    public const string NoDisplayMessage =
        "Snapline needs a display to open its window, and none was found. On a machine without one, run it on a virtual screen: xvfb-run -a dotnet run --project src/Snapline.Desktop (or add --headless to run without a window).";

    /// <summary>False on Linux when neither an X11 nor a Wayland display is named in the environment.</summary>
    public static bool HasDisplay(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var env = environment ?? Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
