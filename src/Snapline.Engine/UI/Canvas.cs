using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its descendants are laid out in reference units: a 1080 × 1920 area with
/// the origin at its centre and y up, scaled to fit the play area. Later siblings draw on top.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width in canvas units.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>Reference height in canvas units.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Drawing order among canvases; higher draws later.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit on a play area of this size.</summary>
    public static float Scale(float screenWidth, float screenHeight)
        => MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    /// <summary>A screen point (pixels, origin bottom-left) in canvas units (origin centre).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen, float screenWidth, float screenHeight)
    {
        var scale = Scale(screenWidth, screenHeight);
        return new Vector2((screen.X - (screenWidth * 0.5f)) / scale, (screen.Y - (screenHeight * 0.5f)) / scale);
    }

    /// <summary>A canvas point in screen pixels (origin bottom-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, float screenWidth, float screenHeight)
    {
        var scale = Scale(screenWidth, screenHeight);
        return new Vector2((canvas.X * scale) + (screenWidth * 0.5f), (canvas.Y * scale) + (screenHeight * 0.5f));
    }

    /// <summary>Where an element's centre lies in this canvas's units.</summary>
    public Vector2 PositionOf(Transform element)
    {
        var offset = element.Position - Transform.Position;
        return new Vector2(offset.X, offset.Y);
    }
}
