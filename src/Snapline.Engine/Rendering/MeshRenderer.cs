using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>Draws one of the known meshes with the object's world matrix and a material.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw.</summary>
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>The surface; shared materials change every renderer that uses them.</summary>
    public Material Material { get; set; } = new("Default", Color.White);
}
