/*
 * Projects each gap's bounds through the main camera, scales the result to play-area pixels and
 * draws a dark ring and a light one over it in the window, both swelling with the gap's glow.
 */
using System.Numerics;
using Raylib_cs;
using Snapline.Desktop.Window;
using Snapline.Engine;
using Snapline.Game.Pieces;

namespace Snapline.Desktop.Rendering;

/// <summary>Rings every piece left open by a lost level: white on a dark edge, pulsing with the piece's glow.</summary>
public static class OpenGapRenderer
{
    /// <summary>Rings <paramref name="gaps"/>, the live marks the frame's draw list found.</summary>
    public static void Draw(Platform platform, PlayArea area, IReadOnlyList<OpenGap> gaps)
    {
        if (gaps.Count == 0 || platform.MainCamera is not { } camera)
        {
            return;
        }

        var pointer = platform.Pointer;
        // The projection works in the pointer's screen units; this factor turns them into
        // play-area pixels.
        var pixels = area.Width / Math.Max(1f, pointer.ScreenWidth);
        var width = MathF.Max(4f, area.Width / 110f);
        for (var i = 0; i < gaps.Count; i++)
        {
            var gap = gaps[i];
            var (world, radius) = gap.Bounds;
            var middle = camera.WorldToScreenPoint(world, pointer.ScreenWidth, pointer.ScreenHeight);
            // A point one radius to the camera's right lands on the rim, so its distance from the
            // middle is the radius on screen.
            var edge = camera.WorldToScreenPoint(world + (camera.Transform.Right * radius), pointer.ScreenWidth, pointer.ScreenHeight);
            if (middle.Z <= 0f)
            {
                continue;
            }

            var centre = area.ToWindow(new Vector2(middle.X, middle.Y) * pixels);
            // Ten percent wider than the piece, but never under 1/28 of the area: 1120 pixels wide
            // gives at least 40.
            var r = MathF.Max(Vector2.Distance(new Vector2(middle.X, middle.Y), new Vector2(edge.X, edge.Y)) * pixels * 1.1f, area.Width / 28f);
            var glow = gap.Glow;
            var ring = r * (1f + (0.08f * glow));
            Raylib.DrawRing(centre, ring - (width * 0.6f), ring + (width * 1.6f), 0, 360, 48, Colors.ToRaylib(OpenGap.EdgeColor, 0.75f));
            Raylib.DrawRing(centre, ring, ring + width, 0, 360, 48, Colors.ToRaylib(OpenGap.OutlineColor, 0.55f + (0.45f * glow)));
        }
    }
}
