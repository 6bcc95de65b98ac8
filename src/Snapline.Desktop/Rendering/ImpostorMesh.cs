using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The bones of a crowd as one quad each, filled on the CPU each frame; the impostor shaders turn every quad
/// into the capsule it stands for. Four vertices a bone instead of a few hundred keep a crowd cheap on
/// software rasterisers, whose vertex work is the cost of many small meshes.
/// </summary>
public sealed unsafe class ImpostorMesh : IDisposable
{
    private const int PerChunk = ushort.MaxValue / 4;
    private static readonly Vector2[] _corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    private readonly List<Mesh> _chunks = [];
    private readonly BoneOrder _order = new();
    private int _bones;

    /// <summary>
    /// Writes every bone of <paramref name="batch"/> into the quads: both ends, and the radius signed by the corner;
    /// nearest <paramref name="eye"/> first when one is given.
    /// </summary>
    public void Fill(DrawBatch<BoneCapsule> batch, Vector3? eye = null)
    {
        _bones = batch.Count;
        var order = _order.Sort(batch, eye);
        var needed = (_bones + PerChunk - 1) / PerChunk;
        while (_chunks.Count < needed)
        {
            _chunks.Add(CreateChunk());
        }

        for (var c = 0; c < needed; c++)
        {
            var mesh = _chunks[c];
            var first = c * PerChunk;
            var count = Math.Min(PerChunk, _bones - first);
            var starts = new Span<Vector3>(mesh.Vertices, count * 4);
            var ends = new Span<Vector3>(mesh.Normals, count * 4);
            var corners = new Span<Vector2>(mesh.TexCoords, count * 4);
            for (var i = 0; i < count; i++)
            {
                ref readonly var bone = ref batch.Items[order.IsEmpty ? first + i : order[first + i]];
                for (var k = 0; k < 4; k++)
                {
                    starts[(i * 4) + k] = bone.Start;
                    ends[(i * 4) + k] = bone.End;
                    corners[(i * 4) + k] = _corners[k] * bone.Radius;
                }
            }

            var bytes = count * 4 * sizeof(Vector3);
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, bytes, 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, count * 4 * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, bytes, 0);
        }
    }

    /// <summary>Draws what the last <see cref="Fill"/> wrote, both sides of each quad.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var c = 0; c * PerChunk < _bones; c++)
        {
            var mesh = _chunks[c];
            var count = Math.Min(PerChunk, _bones - (c * PerChunk));
            mesh.VertexCount = count * 4;
            mesh.TriangleCount = count * 2;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var mesh in _chunks)
        {
            Raylib.UnloadMesh(mesh);
        }

        _chunks.Clear();
    }

    private static Mesh CreateChunk()
    {
        var mesh = new Mesh(PerChunk * 4, PerChunk * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < PerChunk; i++)
        {
            var v = i * 4;
            indices[(i * 6) + 0] = (ushort)v;
            indices[(i * 6) + 1] = (ushort)(v + 1);
            indices[(i * 6) + 2] = (ushort)(v + 2);
            indices[(i * 6) + 3] = (ushort)v;
            indices[(i * 6) + 4] = (ushort)(v + 2);
            indices[(i * 6) + 5] = (ushort)(v + 3);
        }

        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
