using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>A text drawn in the world at its object's position, always facing the camera.</summary>
public sealed class TextLabel3D : Component, ITinted
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Colour of the text.</summary>
    public Color Color { get; set; } = Color.White;
}
