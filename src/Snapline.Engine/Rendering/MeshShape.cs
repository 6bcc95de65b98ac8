namespace Snapline.Engine.Rendering;

/// <summary>The meshes the renderer knows; each is unit sized at the origin and scaled by its transform.</summary>
public enum MeshShape
{
    /// <summary>A 1 × 1 × 1 box.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    Capsule,

    /// <summary>A cone of base diameter 1 and height 1 along y.</summary>
    Cone,

    /// <summary>A 1 × 1 quad in the xz plane facing +y.</summary>
    Plane,

    /// <summary>A 1 × 1 box with rounded edges.</summary>
    RoundedCube,
}
