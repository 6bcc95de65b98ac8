namespace Snapline.Desktop.Rendering;

/// <summary>The meshes the 3D pass draws: the engine's shapes, plus the light joint and limb pieces figures are built of.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    RoundedCube,

    /// <summary>A low sphere for the ends of a figure's bones.</summary>
    Joint,

    /// <summary>A rounder sphere for a figure's bones of no length (the head).</summary>
    Ball,

    /// <summary>An open cylinder for the length of a figure's bones.</summary>
    Limb,
}
