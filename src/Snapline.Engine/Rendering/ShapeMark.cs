using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>
/// A small flat shape the host draws over the scene above its object, facing the screen, outlined in
/// dark ink so it reads on any background. It grows and shrinks with distance like the object does.
/// </summary>
public sealed class ShapeMark : Component
{
    /// <summary>The shape.</summary>
    public MarkShape Shape { get; set; }

    /// <summary>Its fill colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How far above the object's position it floats, in world units along world y.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Its width, in world units at the object's distance.</summary>
    public float Size { get; set; } = 0.3f;
}
