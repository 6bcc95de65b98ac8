namespace Snapline.Desktop.Window.State;

/// <summary>
/// How the window was left: its normal bounds (the client area, as it was last neither maximised nor
/// fullscreen) and whether it was maximised or fullscreen on top of them.
/// </summary>
public sealed record WindowState(ScreenRect Bounds, bool Maximized, bool Fullscreen)
{
    /// <summary>
    /// This state moved and shrunk onto a monitor that is there now: the one it overlaps most, else the
    /// first (the primary). The bounds never grow past that monitor nor below <paramref name="minWidth"/> ×
    /// <paramref name="minHeight"/>, and lie wholly on it. Without a monitor the state is kept as it is.
    /// </summary>
    public WindowState ClampTo(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var target = monitors[0];
        long best = 0;
        foreach (var monitor in monitors)
        {
            var overlap = Bounds.Overlap(monitor);
            if (overlap > best)
            {
                (best, target) = (overlap, monitor);
            }
        }

        var width = Math.Clamp(Bounds.Width, Math.Min(minWidth, target.Width), target.Width);
        var height = Math.Clamp(Bounds.Height, Math.Min(minHeight, target.Height), target.Height);

        // A window left wholly off every monitor comes back centred on the primary; one partly on is slid in.
        var x = best == 0 ? target.X + ((target.Width - width) / 2) : Math.Clamp(Bounds.X, target.X, target.Right - width);
        var y = best == 0 ? target.Y + ((target.Height - height) / 2) : Math.Clamp(Bounds.Y, target.Y, target.Bottom - height);
        return this with { Bounds = new ScreenRect(x, y, width, height) };
    }
}
