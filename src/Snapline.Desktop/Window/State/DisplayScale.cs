using System.Numerics;

namespace Snapline.Desktop.Window.State;

/// <summary>
/// The window and a high-DPI screen. The window is opened without raylib's high-DPI flag: on X11 and
/// Windows its size, its drawing and the mouse are then all in the screen's pixels, so picking needs no
/// scale; on macOS all three are in points. The flag would split them (a framebuffer larger than the
/// window, with known pointer-scale faults), so the only step left is the window's first size.
/// </summary>
public static class DisplayScale
{
    /// <summary>Whether the window's size is counted in the screen's pixels (not in macOS points).</summary>
    public static bool WindowIsInPixels => !OperatingSystem.IsMacOS();

    /// <summary>
    /// A mouse position in window coordinates as a framebuffer pixel: the same point when both have one
    /// size, scaled by their ratio where a backend makes the framebuffer larger.
    /// </summary>
    public static Vector2 ToFramebuffer(Vector2 mouse, Vector2 windowSize, Vector2 framebufferSize)
        => windowSize.X <= 0 || windowSize.Y <= 0 ? mouse : mouse * (framebufferSize / windowSize);

    /// <summary>How much of its monitor a first window too large for it is given, leaving room for a title bar and a panel.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The first window: the default size at <paramref name="scale"/> (the screen's content scale), shrunk
    /// to <see cref="MonitorShare"/> of its monitor where it is larger than that monitor, 9:16 kept, centred where it opened
    /// and wholly on that monitor; null where the default stays as it is (scale 1 on a screen it fits).
    /// </summary>
    public static ScreenRect? FirstWindow(ScreenRect opened, float scale, IReadOnlyList<ScreenRect> monitors)
    {
        scale = float.IsNaN(scale) || scale <= 1.01f ? 1f : scale;
        var width = (int)MathF.Round(opened.Width * scale);
        var height = (int)MathF.Round(opened.Height * scale);
        var monitor = monitors.Count == 0 ? (ScreenRect?)null : monitors.MaxBy(m => m.Overlap(opened));
        if (monitor is { } m && (width > m.Width || height > m.Height))
        {
            var fit = Math.Min(m.Width * MonitorShare / width, m.Height * MonitorShare / height);
            width = (int)MathF.Round(width * fit);
            height = (int)MathF.Round(height * fit);
        }
        else if (scale == 1f)
        {
            return null;
        }

        var centre = new ScreenRect(opened.X + ((opened.Width - width) / 2), opened.Y + ((opened.Height - height) / 2), width, height);
        return monitor is { } on ? new WindowState(centre, false, false).ClampTo([on], width, height).Bounds : centre;
    }
}
