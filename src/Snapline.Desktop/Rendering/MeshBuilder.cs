/*
 * Generates vertex positions, normals and triangle indices for simple solids. Each public factory
 * makes its own builder, adds surfaces through Face, Dome, Tube, Disc or its own grid, and ends
 * with Build. Those helpers append vertices first and then join them by index through Quad and
 * Triangle, which reads the stored positions and normals, so a vertex must exist before a triangle
 * names it. Triangle also settles the winding, so callers need only list corners in order round
 * the shape.
 */
using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Builds the engine's unit meshes (centred on the origin). Triangles are turned to face
/// along their vertex normals, so every shape is wound counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    /// <summary>
    /// Indices are 16-bit, so a mesh must stay within 65,536 vertices; the casts in Triangle do not
    /// check this.
    /// </summary>
    private readonly List<ushort> _indices = [];

    public static MeshData Cube()
    {
        var b = new MeshBuilder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            b.Face(n, 1);
        }

        return b.Build();
    }

    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        var i = b.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.Quad(i, i + 1, i + 2, i + 3);
        return b.Build();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshData Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        b.Dome(Vector3.Zero, 0.5f, rings, segments, -MathF.PI / 2, MathF.PI / 2);
        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y; <paramref name="caps"/> closes its ends.</summary>
    public static MeshData Cylinder(int segments, bool caps)
    {
        var b = new MeshBuilder();
        b.Tube(0.5f, 0.5f, -0.5f, 0.5f, segments);
        if (caps)
        {
            b.Disc(0.5f, 0.5f, Vector3.UnitY, segments);
            b.Disc(-0.5f, 0.5f, -Vector3.UnitY, segments);
        }

        return b.Build();
    }

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    public static MeshData Capsule(int rings, int segments)
    {
        // The ring count is halved by integer division, so 5 rings give 2 for each dome. It must
        // be at least 2, since Dome divides by its ring count.
        var b = new MeshBuilder();
        b.Dome(new Vector3(0, 0.5f, 0), 0.5f, rings / 2, segments, 0, MathF.PI / 2);
        b.Dome(new Vector3(0, -0.5f, 0), 0.5f, rings / 2, segments, -MathF.PI / 2, 0);
        b.Tube(0.5f, 0.5f, -0.5f, 0.5f, segments);
        return b.Build();
    }

    /// <summary>A cone of base diameter 1 and height 1 along y, its base at y = −0.5.</summary>
    public static MeshData Cone(int segments)
    {
        var b = new MeshBuilder();
        // The tip is a tiny ring rather than a point, so each segment keeps its own sloping normal
        // there.
        b.Tube(0.5f, 0.001f, -0.5f, 0.5f, segments);
        b.Disc(-0.5f, 0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    /// <summary>A 1 × 1 × 1 box whose edges are rounded with <paramref name="radius"/>.</summary>
    public static MeshData RoundedCube(float radius, int steps)
    {
        var b = new MeshBuilder();
        // Half the size of the inner box that the rounding grows from. The radius must be above 0,
        // or p and core coincide and the normal cannot be normalised; at 0.5 the box shrinks to a
        // point and the shape is a sphere.
        var inner = 0.5f - radius;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var (u, v) = Basis(n);
            var start = b._positions.Count;
            for (var j = 0; j <= steps; j++)
            {
                for (var i = 0; i <= steps; i++)
                {
                    var p = (n * 0.5f) + (u * ((i / (float)steps) - 0.5f)) + (v * ((j / (float)steps) - 0.5f));
                    // Clamping to the inner box gives the nearest core point, and the surface lies
                    // one radius out from it. With radius 0.1, the face centre (0.5, 0, 0) stays
                    // put with normal (1, 0, 0), while the corner (0.5, 0.5, 0.5) moves in to
                    // about 0.458 on each axis.
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var normal = Vector3.Normalize(p - core);
                    b.Vertex(core + (normal * radius), normal);
                }
            }

            for (var j = 0; j < steps; j++)
            {
                for (var i = 0; i < steps; i++)
                {
                    // Rows are steps + 1 vertices apart, so with 4 steps the first cell joins 0,
                    // 1, 6 and 5.
                    var a = start + (j * (steps + 1)) + i;
                    b.Quad(a, a + 1, a + steps + 2, a + steps + 1);
                }
            }
        }

        return b.Build();
    }

    /// <summary>
    /// Two unit vectors spanning the plane across a unit axis n. The helper axis switches to x when
    /// n lies along y, because a parallel helper would make the cross product zero.
    /// </summary>
    private static (Vector3 U, Vector3 V) Basis(Vector3 n)
    {
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        return (Vector3.Cross(v, n), v);
    }

    private void Face(Vector3 n, float size)
    {
        var (u, v) = Basis(n);
        var h = size * 0.5f;
        var c = n * h;
        var i = Vertex(c - (u * h) - (v * h), n);
        Vertex(c + (u * h) - (v * h), n);
        Vertex(c + (u * h) + (v * h), n);
        Vertex(c - (u * h) + (v * h), n);
        Quad(i, i + 1, i + 2, i + 3);
    }

    // Latitude bands from angle `from` to `to` (radians, −π/2 is the south pole).
    private void Dome(Vector3 centre, float radius, int rings, int segments, float from, float to)
    {
        var start = _positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var lat = from + ((to - from) * r / rings);
            // The last column repeats the first at a full turn, so Grid can join neighbours
            // without wrapping round. At a pole the whole ring falls on one point, and Triangle
            // drops the empty triangles this makes.
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                Vertex(centre + (n * radius), n);
            }
        }

        Grid(start, rings, segments);
    }

    private void Tube(float bottomRadius, float topRadius, float bottom, float top, int segments)
    {
        var start = _positions.Count;
        // How far the normals tilt upwards: 0 for a cylinder, 0.499 for the cone, whose radius
        // falls from 0.5 to 0.001 over a height of 1.
        var slope = (bottomRadius - topRadius) / (top - bottom);
        for (var r = 0; r <= 1; r++)
        {
            var radius = r == 0 ? bottomRadius : topRadius;
            var y = r == 0 ? bottom : top;
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
                Vertex((dir * radius) + new Vector3(0, y, 0), Vector3.Normalize(dir + new Vector3(0, slope, 0)));
            }
        }

        Grid(start, 1, segments);
    }

    /// <summary>
    /// The rim has its own vertices instead of sharing the tube's, so the cap shades flat with a
    /// hard edge.
    /// </summary>
    private void Disc(float y, float radius, Vector3 normal, int segments)
    {
        var centre = Vertex(new Vector3(0, y, 0), normal);
        for (var s = 0; s <= segments; s++)
        {
            var lon = MathF.Tau * s / segments;
            Vertex(new Vector3(MathF.Cos(lon) * radius, y, MathF.Sin(lon) * radius), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    /// <summary>
    /// Joins rows of segments + 1 vertices laid out one after another from start. With 8 segments
    /// the first quad is 0, 1, 10, 9.
    /// </summary>
    private void Grid(int start, int rows, int segments)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * (segments + 1)) + s;
                var c = a + segments + 1;
                Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private int Vertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(normal);
        return _positions.Count - 1;
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // The cross product's length is twice the triangle's area, so this skips triangles
        // collapsed to a line or point, which have no facing to test.
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        var normal = _normals[a] + _normals[b] + _normals[c];
        // Swapping two corners reverses the winding when the face points against its normals.
        // Plane's first triangle has a cross product of (0, -1, 0) against normals along +y, so it
        // is swapped to face up.
        if (Vector3.Dot(face, normal) < 0)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    private MeshData Build() => new([.. _positions], [.. _normals], [.. _indices]);
}
