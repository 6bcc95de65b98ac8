/*
 * Builds the plain meshes on the CPU and uploads them once in the constructor, then hands them out
 * by MeshKind until Dispose unloads them from the GPU.
 */
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>Every mesh the 3D pass draws, built once.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        // Bone is numbered last and has no mesh, so its number is the array's length; a kind added
        // before it needs a row below, or Upload is called on null.
        var data = new MeshData[(int)MeshKind.Bone];
        data[(int)MeshKind.Cube] = MeshBuilder.Cube();
        data[(int)MeshKind.Sphere] = MeshBuilder.Sphere(16, 24);
        data[(int)MeshKind.Cylinder] = MeshBuilder.Cylinder(24, caps: true);
        data[(int)MeshKind.Capsule] = MeshBuilder.Capsule(16, 24);
        data[(int)MeshKind.Cone] = MeshBuilder.Cone(24);
        data[(int)MeshKind.Plane] = MeshBuilder.Plane();
        data[(int)MeshKind.RoundedCube] = MeshBuilder.RoundedCube(0.12f, 8);
        _meshes = Array.ConvertAll(data, d => d.Upload());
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
