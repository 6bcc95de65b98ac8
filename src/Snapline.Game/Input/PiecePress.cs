using System.Numerics;
using Snapline.Engine;
using Snapline.Engine.Input;
using Snapline.Engine.Physics;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Pieces;

namespace Snapline.Game.Input;

/// <summary>
/// Where a press through the pointer reaches a piece or a button, shared by everything that plays
/// through the pointer instead of a mouse (the keyboard, the built-in player).
/// </summary>
internal static class PiecePress
{
    // Where on a piece to try pressing, as shares of its press radius: the centre first.
    private static readonly Vector2[] _offsets = [Vector2.Zero, new(0.5f, 0f), new(-0.5f, 0f), new(0f, 0.5f), new(0f, -0.5f), new(0.35f, 0.35f)];

    /// <summary>Whether the piece is live and still out of place.</summary>
    public static bool IsDisplaced(SceneObject piece)
        => piece.Find<MoveablePart>() is { IsLive: true, IsDone: false }
            || piece.Find<RotateablePart>() is { IsLive: true, IsDone: false };

    /// <summary>The piece's press sphere in world space, or its position with half a unit when it has none.</summary>
    public static (Vector3 Centre, float Radius) PressSphere(SceneObject piece)
        => piece.Find<SphereCollider>() is { } sphere ? (sphere.WorldCenter, sphere.WorldRadius) : (piece.Transform.Position, 0.5f);

    /// <summary>Whether a screen point (z = depth in front of the camera) lies in the window.</summary>
    public static bool OnScreen(Vector3 screen, Pointer pointer)
        => screen.Z > 0f && screen.X >= 0f && screen.Y >= 0f && screen.X <= pointer.ScreenWidth && screen.Y <= pointer.ScreenHeight;

    /// <summary>The button's centre in screen pixels when it is on screen and nothing lies over it there; null otherwise.</summary>
    public static Vector2? ButtonPoint(Platform platform, Button button)
    {
        if (!button.SceneObject.ActiveInScene || CanvasOf(button.Transform) is not { } canvas)
        {
            return null;
        }

        // A mouse cannot leave the window: a button off screen cannot be pressed.
        var pointer = platform.Pointer;
        var point = Canvas.CanvasToScreen(canvas.PositionOf(button.Transform), pointer.ScreenWidth, pointer.ScreenHeight);
        return OnScreen(new Vector3(point, 1f), pointer) && platform.UI.HitTest(point) == button.SceneObject ? point : null;
    }

    /// <summary>The canvas the transform lies under, or null.</summary>
    public static Canvas? CanvasOf(Transform transform)
    {
        for (var node = transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.Find<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>
    /// The first spot on the piece, trying the offsets from <paramref name="firstOffset"/> on, that is on
    /// screen, lies under no overlay element and where the pointer's ray meets this piece; null if none.
    /// </summary>
    public static Vector2? PressPoint(Platform platform, SceneObject piece, int firstOffset = 0)
    {
        if (platform.MainCamera is not { } camera)
        {
            return null;
        }

        var pointer = platform.Pointer;
        var (centre, radius) = PressSphere(piece);
        for (var i = 0; i < _offsets.Length; i++)
        {
            var offset = _offsets[(firstOffset + i) % _offsets.Length] * radius;
            var screen = camera.WorldToScreenPoint(centre + new Vector3(offset.X, 0f, offset.Y), pointer.ScreenWidth, pointer.ScreenHeight);
            var point = new Vector2(screen.X, screen.Y);
            if (!OnScreen(screen, pointer) || platform.UI.HitTest(point) is not null)
            {
                continue;
            }

            var ray = camera.RayThrough(point, pointer.ScreenWidth, pointer.ScreenHeight);
            if (platform.Physics.Raycast(ray, out var hit) && hit.Collider.SceneObject == piece)
            {
                return point;
            }
        }

        return null;
    }
}
