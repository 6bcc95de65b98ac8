using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The bones of a crowd as one quad each, filled on the CPU each frame; the impostor shaders turn every quad
/// into the capsule it stands for. Four vertices a bone instead of a few hundred keep a crowd cheap on
/// software rasterisers, whose vertex work is the cost of many small meshes; figures of several looks share
/// one mesh and one draw, each bone naming its look.
/// </summary>
public sealed unsafe class ImpostorMesh : IDisposable
{
    private const int PerChunk = ushort.MaxValue / 4;
    private static readonly Vector2[] _corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    private readonly List<Mesh> _chunks = [];
    private readonly BoneOrder _order = new();
    // raylib's buffer slot for the second texture coordinates, which carry each bone's look.
    private const int TexCoords2Buffer = 5;
    private BoneCapsule[] _staged = [];
    private float[] _surfaces = [];
    private int _bones;

    /// <summary>
    /// Writes every bone of the batches <paramref name="group"/> covers into the quads: both ends, the radius signed by
    /// the corner and which of the group's looks it wears; nearest <paramref name="eye"/> first when one is given.
    /// </summary>
    public void Fill(IReadOnlyList<DrawBatch<BoneCapsule>> batches, FigureGroup group, Vector3? eye = null)
    {
        _bones = 0;
        for (var b = 0; b < group.Count; b++)
        {
            _bones += batches[group.First + b].Count;
        }

        if (_staged.Length < _bones)
        {
            _staged = new BoneCapsule[Math.Max(_bones, _staged.Length * 2)];
            _surfaces = new float[_staged.Length];
        }

        var at = 0;
        for (var b = 0; b < group.Count; b++)
        {
            var batch = batches[group.First + b];
            batch.Items.AsSpan(0, batch.Count).CopyTo(_staged.AsSpan(at));
            _surfaces.AsSpan(at, batch.Count).Fill(b);
            at += batch.Count;
        }

        var order = _order.Sort(_staged.AsSpan(0, _bones), eye);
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
            var looks = new Span<Vector2>(mesh.TexCoords2, count * 4);
            for (var i = 0; i < count; i++)
            {
                var index = order.IsEmpty ? first + i : order[first + i];
                ref readonly var bone = ref _staged[index];
                var look = new Vector2(_surfaces[index], 0f);
                for (var k = 0; k < 4; k++)
                {
                    starts[(i * 4) + k] = bone.Start;
                    ends[(i * 4) + k] = bone.End;
                    corners[(i * 4) + k] = _corners[k] * bone.Radius;
                    looks[(i * 4) + k] = look;
                }
            }

            var bytes = count * 4 * sizeof(Vector3);
            var flat = count * 4 * sizeof(Vector2);
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, bytes, 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, flat, 0);
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, bytes, 0);
            Raylib.UpdateMeshBuffer(mesh, TexCoords2Buffer, mesh.TexCoords2, flat, 0);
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
        mesh.AllocTexCoords2();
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
