using Raylib_cs;
using Snapline.Engine.Logging;

namespace Snapline.Desktop.Window.State;

/// <summary>
/// Opens the window the way it was left and remembers how it is left: the normal bounds (followed every
/// frame while the window is neither maximised nor fullscreen), maximised and fullscreen. A remembered
/// state is clamped to the monitors there now; <c>--window WxH</c> opens at that size once and leaves the
/// remembered state alone. Raylib calls only, on the window's thread.
/// </summary>
public sealed class WindowKeeper
{
    private readonly string _folder;
    private readonly PlayOptions _options;
    private readonly WindowState? _saved;
    private ScreenRect? _normal;

    private WindowKeeper(string folder, PlayOptions options, WindowState? saved)
    {
        _folder = folder;
        _options = options;
        _saved = options.WindowSize is null ? saved : null;
    }

    /// <summary>The size to open the window at, before any monitor is known.</summary>
    public (int Width, int Height) OpeningSize
        => _options.WindowSize is { } size ? (size.Width, size.Height)
            : _saved is { } saved ? (saved.Bounds.Width, saved.Bounds.Height)
            : (WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);

    /// <summary>Reads the state remembered in <paramref name="folder"/>.</summary>
    public static WindowKeeper Load(string folder, PlayOptions options) => new(folder, options, WindowStateFile.Load(folder));

    /// <summary>Once the window is open: places it on a monitor that is there, then maximises or goes fullscreen as it was left (or as the flags ask).</summary>
    public void Restore()
    {
        var monitors = Monitors();
        if (_saved is { } saved)
        {
            var placed = saved.ClampTo(monitors, WindowLoop.DefaultWidth / 2, WindowLoop.DefaultHeight / 2);
            Raylib.SetWindowSize(placed.Bounds.Width, placed.Bounds.Height);
            Raylib.SetWindowPosition(placed.Bounds.X, placed.Bounds.Y);
            if (placed.Maximized && !_options.Fullscreen)
            {
                Raylib.MaximizeWindow();
            }
        }
        else if (_options.WindowSize is null)
        {
            // A first start: on a high-DPI screen the default size in the screen's own pixels, and on any
            // screen no larger than fits (a laptop's 768 rows are fewer than the default 960).
            var scale = DisplayScale.WindowIsInPixels ? Raylib.GetWindowScaleDPI().X : 1f;
            var current = new ScreenRect((int)Raylib.GetWindowPosition().X, (int)Raylib.GetWindowPosition().Y, WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);
            if (DisplayScale.FirstWindow(current, scale, monitors) is { } scaled)
            {
                Raylib.SetWindowSize(scaled.Width, scaled.Height);
                Raylib.SetWindowPosition(scaled.X, scaled.Y);
            }
        }

        var fullscreen = _options.Fullscreen || (_saved is { Fullscreen: true } && !_options.Windowed);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Every frame: keeps the normal bounds while the window shows them.</summary>
    public void Track()
    {
        if (IsFullscreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        _normal = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>At quit, while the window is still open: writes how it is left, unless <c>--window</c> sized this run.</summary>
    public void Save(ILogSink log)
    {
        if (_options.WindowSize is not null)
        {
            return;
        }

        var bounds = _normal ?? _saved?.Bounds;
        if (bounds is not { } normal)
        {
            return;
        }

        if (WindowStateFile.Save(_folder, new WindowState(normal, Raylib.IsWindowMaximized(), IsFullscreen)) is { } problem)
        {
            log.Write($"The window's size and place are not remembered: {problem}.");
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }
}
