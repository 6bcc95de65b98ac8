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

    /// <summary>
    /// The default window at <paramref name="scale"/> (the screen's content scale), kept centred where it
    /// opened and no larger than its monitor, 9:16 kept; null at scale 1 or below, where it stays as it is.
    /// </summary>
    public static ScreenRect? ScaledDefault(ScreenRect opened, float scale, IReadOnlyList<ScreenRect> monitors)
    {
        if (scale <= 1.01f || float.IsNaN(scale))
        {
            return null;
        }

        var width = (int)MathF.Round(opened.Width * scale);
        var height = (int)MathF.Round(opened.Height * scale);
        var monitor = monitors.Count == 0 ? (ScreenRect?)null : monitors.MaxBy(m => m.Overlap(opened));
        if (monitor is { } m && (width > m.Width || height > m.Height))
        {
            var fit = Math.Min(m.Width / (float)width, m.Height / (float)height);
            width = (int)(width * fit);
            height = (int)(height * fit);
        }

        var centre = new ScreenRect(opened.X + ((opened.Width - width) / 2), opened.Y + ((opened.Height - height) / 2), width, height);
        return monitor is { } on ? new WindowState(centre, false, false).ClampTo([on], width, height).Bounds : centre;
    }
}
