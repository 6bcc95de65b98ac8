using System.Numerics;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The bones of a crowd as one quad (or one triangle) each, filled on the CPU each frame; the impostor shaders turn
/// every one into the capsule it stands for. A few vertices a bone instead of a few hundred keep a crowd cheap on
/// software rasterisers, whose vertex work is the cost of many small meshes; figures of several looks share
/// one mesh and one draw, each bone naming its look.
/// </summary>
public sealed unsafe class ImpostorMesh : IDisposable
{
    // Corners in units of the capsule's half-extents across and along its bone, times its radius: the quad is the
    // capsule's rectangle; the triangle holds that rectangle (its long edge through the rectangle's corner) with
    // half the triangles a software rasteriser sets up, for twice the pixels it tests.
    private static readonly Vector2[] _quad = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
    private static readonly Vector2[] _triangle = [new(-1, -1), new(3, -1), new(-1, 3)];
    private readonly List<Mesh> _chunks = [];
    private Vector2[] _corners = _quad;
    private readonly BoneOrder _order = new();
    // raylib's buffer slot for the second texture coordinates, which carry each bone's look.
    private const int TexCoords2Buffer = 5;
    private BoneCapsule[] _staged = [];
    private float[] _surfaces = [];
    private int _bones;

    /// <summary>The corners written for a bone, in units of its radius (see <see cref="ShaderSources.ImpostorVertex"/>).</summary>
    public static ReadOnlySpan<Vector2> CornersOf(bool triangles) => triangles ? _triangle : _quad;

    /// <summary>Bones in one mesh: its indices are 16-bit.</summary>
    private int PerChunk => ushort.MaxValue / _corners.Length;

    /// <summary>
    /// Writes every bone of the batches <paramref name="group"/> covers: both ends, the corner times the radius and
    /// which of the group's looks it wears; nearest <paramref name="eye"/> first when one is given; one triangle a bone
    /// instead of a quad when <paramref name="triangles"/>.
    /// </summary>
    public void Fill(IReadOnlyList<DrawBatch<BoneCapsule>> batches, FigureGroup group, Vector3? eye = null, bool triangles = false)
    {
        var corners = triangles ? _triangle : _quad;
        if (corners != _corners)
        {
            // The level changed the shape: the meshes are made again for it.
            Dispose();
            _corners = corners;
        }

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
            var n = _corners.Length;
            var starts = new Span<Vector3>(mesh.Vertices, count * n);
            var ends = new Span<Vector3>(mesh.Normals, count * n);
            var spread = new Span<Vector2>(mesh.TexCoords, count * n);
            var looks = new Span<Vector2>(mesh.TexCoords2, count * n);
            for (var i = 0; i < count; i++)
            {
                var index = order.IsEmpty ? first + i : order[first + i];
                ref readonly var bone = ref _staged[index];
                var look = new Vector2(_surfaces[index], 0f);
                for (var k = 0; k < n; k++)
                {
                    starts[(i * n) + k] = bone.Start;
                    ends[(i * n) + k] = bone.End;
                    spread[(i * n) + k] = _corners[k] * bone.Radius;
                    looks[(i * n) + k] = look;
                }
            }

            var bytes = count * n * sizeof(Vector3);
            var flat = count * n * sizeof(Vector2);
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
            mesh.VertexCount = count * _corners.Length;
            mesh.TriangleCount = count * (_corners.Length - 2);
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

    private Mesh CreateChunk()
    {
        var n = _corners.Length;
        var mesh = new Mesh(PerChunk * n, PerChunk * (n - 2));
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        var at = 0;
        for (var i = 0; i < PerChunk; i++)
        {
            // A fan from the bone's first corner.
            var v = i * n;
            for (var k = 1; k < n - 1; k++)
            {
                indices[at++] = (ushort)v;
                indices[at++] = (ushort)(v + k);
                indices[at++] = (ushort)(v + k + 1);
            }
        }

        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}
