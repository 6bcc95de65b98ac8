/*
 * Marks the piece or button that keyboard or gamepad play is on. Draw asks the KeyPlay driver for
 * its frame in play-area units, scales that to the window, then draws an outline twice, shade
 * first and glow on top. A button gets a rounded rectangle and anything else a pulsing ring.
 */
using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Engine;
using Snapline.Game.Input;

namespace Snapline.Desktop.Rendering;

/// <summary>Draws the keyboard and gamepad highlight: a ring round a piece, a frame round a button.</summary>
public static class HighlightRenderer
{
    private static readonly Color _glow = new(255, 214, 64, 255);
    private static readonly Color _shade = new(30, 24, 6, 120);

    public static void Draw(Platform platform, PlayArea area)
    {
        // Nothing is drawn while another kind of pointer driver is active or KeyPlay has no frame
        // to show.
        if (platform.PointerDriver is not KeyPlay keys || keys.Frame(platform) is not { } frame)
        {
            return;
        }

        // Play-area pixels to window pixels; a slow pulse keeps the ring visible on any background.
        var pixels = area.Width / Math.Max(1f, platform.Pointer.ScreenWidth);
        var centre = area.ToWindow(frame.Centre * pixels);
        var half = frame.HalfSize * pixels;
        var pulse = 1f + (0.06f * MathF.Sin((float)Raylib.GetTime() * 6f));
        var width = MathF.Max(3f, area.Width / 160f) * (keys.IsHolding ? 1.6f : 1f);
        if (frame.IsButton)
        {
            var pad = width * 2.5f;
            var rect = new Rectangle(centre.X - half.X - pad, centre.Y - half.Y - pad, (half.X + pad) * 2f, (half.Y + pad) * 2f);
            Raylib.DrawRectangleRoundedLinesEx(rect with { Y = rect.Y + width }, 0.5f, 16, width, _shade);
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 16, width, _glow);
            return;
        }

        // The floor keeps the ring visible round small pieces: in an area 1200 pixels wide the
        // radius is at least 40 before the pulse of 6% either way.
        var radius = MathF.Max(half.X * 1.15f, area.Width / 30f) * pulse;
        Raylib.DrawRing(centre + new Vector2(0, width), radius, radius + width, 0, 360, 48, _shade);
        Raylib.DrawRing(centre, radius, radius + width, 0, 360, 48, _glow);
    }
}
