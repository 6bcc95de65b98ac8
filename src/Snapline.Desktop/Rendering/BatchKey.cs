using Snapline.Engine.Rendering;

namespace Snapline.Desktop.Rendering;

/// <summary>What one instanced draw shares: the mesh and the look of the surface.</summary>
public readonly record struct BatchKey(MeshKind Mesh, Color Main, Color Emission, float Gloss)
{
    /// <summary>Whether the surface lets the scene behind show through.</summary>
    public bool IsTransparent => Main.A < 0.999f;

    public static BatchKey Of(MeshKind mesh, Material material) => new(mesh, material.MainColor, material.Emission, material.Glossiness);
}
