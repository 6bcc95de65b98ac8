using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>A mesh on the CPU side: positions, normals and triangle indices.</summary>
public sealed record MeshData(Vector3[] Positions, Vector3[] Normals, ushort[] Indices)
{
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Copies the mesh to the GPU.</summary>
    public Mesh Upload()
    {
        var mesh = new Mesh(Positions.Length, TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Positions.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
