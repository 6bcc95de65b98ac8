namespace Snapline.Desktop.Rendering;

/// <summary>The meshes the 3D pass draws: the engine's shapes, and the bones figures are built of.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    RoundedCube,

    /// <summary>A figure's bone: a capsule drawn as an impostor, so it has no mesh of its own (kept last).</summary>
    Bone,
}
