namespace Snapline.Engine.Rendering;

/// <summary>Draws one of the known meshes with the object's world matrix and a material.</summary>
public sealed class MeshRenderer : MaterialRenderer
{
    /// <summary>The mesh to draw.</summary>
    public MeshShape Shape { get; set; } = MeshShape.Cube;
}
