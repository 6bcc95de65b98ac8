using System.Runtime.InteropServices;

namespace Snapline.Desktop.Window;

/// <summary>Tells, before raylib tries, whether this machine has a screen to open a window on.</summary>
public static partial class DisplayCheck
{
    /// <summary>The line printed when no window can be opened.</summary>
    public const string NoDisplayMessage =
        "Snapline needs a display to open its window, and none was found. On a machine without one, run it on a virtual screen: xvfb-run -a dotnet run --project src/Snapline.Desktop (or add --headless to run without a window).";

    private const string Xlib = "libX11.so.6";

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

    /// <summary>
    /// Opens the X display the environment names, to hand to <see cref="Release"/> once the window has its own
    /// connection: a display whose last client leaves resets, and the window would wait for it. Returns the
    /// line to print when the display takes no connection; null when it does, when nothing names one, or when
    /// Xlib is not there to ask. Raylib does not survive such a display: it carries on into a window it never
    /// made and crashes.
    /// </summary>
    public static string? RefusedDisplay(out nint held, Func<string, string?>? environment = null)
    {
        held = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = (environment ?? Environment.GetEnvironmentVariable)("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return null;
        }

        try
        {
            held = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return held != 0 ? null
            : $"Snapline cannot open its window: the display {display} (DISPLAY) did not take a connection. Check that its X server is running and lets you in (XAUTHORITY), or run on a virtual screen: xvfb-run -a dotnet run --project src/Snapline.Desktop (or add --headless to run without a window).";
    }

    /// <summary>Closes the connection <see cref="RefusedDisplay"/> held open.</summary>
    public static void Release(nint held)
    {
        if (held != 0)
        {
            _ = XCloseDisplay(held);
        }
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(nint display);
}
