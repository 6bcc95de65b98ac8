using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>A picture (or a plain, optionally rounded, rectangle) filling its <see cref="UIRect"/>.</summary>
public sealed class Image : Component, ITinted
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint of the picture, or the rectangle's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Share shown, 0..1, when <see cref="FillMethod"/> is not none.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>How the fill amount is shown.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Corner radius of a plain rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the image catches pointer presses (so they do not reach the scene behind).</summary>
    public bool RaycastTarget { get; set; } = true;
}
