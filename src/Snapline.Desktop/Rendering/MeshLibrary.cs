using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>Every mesh the 3D pass draws, built once on the GPU.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        _meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
        _meshes[(int)MeshKind.Cube] = MeshBuilder.Cube();
        _meshes[(int)MeshKind.Sphere] = MeshBuilder.Sphere(16, 24);
        _meshes[(int)MeshKind.Cylinder] = MeshBuilder.Cylinder(24, caps: true);
        _meshes[(int)MeshKind.Capsule] = MeshBuilder.Capsule(16, 24);
        _meshes[(int)MeshKind.Cone] = MeshBuilder.Cone(24);
        _meshes[(int)MeshKind.Plane] = MeshBuilder.Plane();
        _meshes[(int)MeshKind.RoundedCube] = MeshBuilder.RoundedCube(0.12f, 8);
        _meshes[(int)MeshKind.Joint] = MeshBuilder.Sphere(6, 10);
        _meshes[(int)MeshKind.Limb] = MeshBuilder.Cylinder(10, caps: false);
    }

    public Mesh this[MeshKind kind] => _meshes[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
