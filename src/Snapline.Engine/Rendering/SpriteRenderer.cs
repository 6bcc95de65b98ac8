using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>Draws a sprite as a 1 × 1 quad in the object's local xy plane, facing local +z.</summary>
public sealed class SpriteRenderer : Component, ITinted
{
    /// <summary>The picture.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;
}
