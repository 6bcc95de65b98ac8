using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Many small copies of one mesh (the joints and limbs of a crowd of figures) merged into a few big meshes
/// filled on the CPU each frame. Drivers charge per instance, so a crowd drawn this way costs a couple of
/// draws instead of thousands of instances.
/// </summary>
public sealed unsafe class MergedMesh(MeshData piece) : IDisposable
{
    private readonly int _perChunk = ushort.MaxValue / piece.Positions.Length;
    private readonly List<Mesh> _chunks = [];
    private int _pieces;

    /// <summary>Writes every instance of <paramref name="batch"/> into the merged meshes.</summary>
    public void Fill(InstanceBatch batch)
    {
        _pieces = batch.Count;
        var needed = (_pieces + _perChunk - 1) / _perChunk;
        while (_chunks.Count < needed)
        {
            _chunks.Add(CreateChunk());
        }

        var vertices = piece.Positions.Length;
        for (var c = 0; c < needed; c++)
        {
            var mesh = _chunks[c];
            var first = c * _perChunk;
            var count = Math.Min(_perChunk, _pieces - first);
            var positions = new Span<Vector3>(mesh.Vertices, count * vertices);
            var normals = new Span<Vector3>(mesh.Normals, count * vertices);
            for (var i = 0; i < count; i++)
            {
                ref readonly var m = ref batch.Transforms[first + i];
                var offset = i * vertices;
                for (var v = 0; v < vertices; v++)
                {
                    positions[offset + v] = Vector3.Transform(piece.Positions[v], m);
                    normals[offset + v] = Vector3.TransformNormal(piece.Normals[v], m);
                }
            }

            var bytes = count * vertices * sizeof(Vector3);
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, bytes, 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, bytes, 0);
        }
    }

    /// <summary>Draws what the last <see cref="Fill"/> wrote.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        for (var c = 0; c * _perChunk < _pieces; c++)
        {
            var mesh = _chunks[c];
            var count = Math.Min(_perChunk, _pieces - (c * _perChunk));
            mesh.VertexCount = count * piece.Positions.Length;
            mesh.TriangleCount = count * piece.TriangleCount;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks)
        {
            Raylib.UnloadMesh(mesh);
        }

        _chunks.Clear();
    }

    private Mesh CreateChunk()
    {
        var mesh = new Mesh(_perChunk * piece.Positions.Length, _perChunk * piece.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < _perChunk; i++)
        {
            var offset = i * piece.Positions.Length;
            for (var k = 0; k < piece.Indices.Length; k++)
            {
                indices[(i * piece.Indices.Length) + k] = (ushort)(offset + piece.Indices[k]);
            }
        }

        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
