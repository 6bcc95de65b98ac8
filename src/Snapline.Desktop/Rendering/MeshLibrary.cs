using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>Every mesh the 3D pass draws, built once, kept on the CPU side too for the figures' merged meshes.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly MeshData[] _data;
    private readonly Mesh[] _meshes;

    public MeshLibrary()
    {
        _data = new MeshData[Enum.GetValues<MeshKind>().Length];
        _data[(int)MeshKind.Cube] = MeshBuilder.Cube();
        _data[(int)MeshKind.Sphere] = MeshBuilder.Sphere(16, 24);
        _data[(int)MeshKind.Cylinder] = MeshBuilder.Cylinder(24, caps: true);
        _data[(int)MeshKind.Capsule] = MeshBuilder.Capsule(16, 24);
        _data[(int)MeshKind.Cone] = MeshBuilder.Cone(24);
        _data[(int)MeshKind.Plane] = MeshBuilder.Plane();
        _data[(int)MeshKind.RoundedCube] = MeshBuilder.RoundedCube(0.12f, 8);
        _data[(int)MeshKind.Joint] = MeshBuilder.Sphere(3, 6);
        _data[(int)MeshKind.Ball] = MeshBuilder.Sphere(6, 10);
        _data[(int)MeshKind.Limb] = MeshBuilder.Cylinder(8, caps: false);
        _meshes = Array.ConvertAll(_data, d => d.Upload());
    }

    public Mesh this[MeshKind kind] => _meshes[(int)kind];

    public MeshData Data(MeshKind kind) => _data[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }
}
