using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// A small painter for the game's pictures: shapes are signed distance functions over the unit square
/// (x right, y down), filled with exact anti-aliasing, so the pictures are smooth at any resolution.
/// </summary>
public sealed class SpriteCanvas
{
    private readonly Vector4[] _pixels;

    public SpriteCanvas(int size)
    {
        Size = size;
        _pixels = new Vector4[size * size];
    }

    public int Size { get; }

    /// <summary>Paints <paramref name="color"/> (straight alpha) wherever <paramref name="shape"/> is negative.</summary>
    public void Fill(Func<Vector2, float> shape, Vector4 color) => Fill(shape, _ => color);

    /// <summary>Paints a colour that varies over the picture.</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Vector4> color)
    {
        var pixel = 1f / Size;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var coverage = Math.Clamp(0.5f - (shape(p) / pixel), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(p);
                var a = c.W * coverage;
                ref var dst = ref _pixels[(y * Size) + x];
                dst = new Vector4(new Vector3(c.X, c.Y, c.Z) * a, a) + (dst * (1f - a));
            }
        }
    }

    /// <summary>The picture as RGBA bytes, straight alpha; fully clear pixels take <paramref name="bleed"/> so filtering shows no dark fringe.</summary>
    public byte[] ToRgba(Vector3 bleed)
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            var rgb = p.W > 1e-4f ? new Vector3(p.X, p.Y, p.Z) / p.W : bleed;
            bytes[(i * 4) + 0] = ToByte(rgb.X);
            bytes[(i * 4) + 1] = ToByte(rgb.Y);
            bytes[(i * 4) + 2] = ToByte(rgb.Z);
            bytes[(i * 4) + 3] = ToByte(p.W);
        }

        return bytes;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of half-width <paramref name="radius"/> from <paramref name="a"/> to <paramref name="b"/>, round-ended.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - radius;
    }

    /// <summary>A closed polygon (any winding), even-odd inside.</summary>
    public static float Polygon(Vector2 p, Vector2[] points)
    {
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            distance = MathF.Min(distance, Segment(p, a, b, 0f));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside ? -distance : distance;
    }

    /// <summary>An arc of a ring around <paramref name="centre"/>, opening towards +x by ±<paramref name="halfAngle"/> radians.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float width, float halfAngle)
    {
        var d = p - centre;
        var angle = MathF.Abs(MathF.Atan2(d.Y, d.X));
        if (angle <= halfAngle)
        {
            return MathF.Abs(d.Length() - radius) - width;
        }

        var end = new Vector2(MathF.Cos(halfAngle), MathF.Sin(halfAngle) * MathF.Sign(d.Y == 0 ? 1 : d.Y)) * radius;
        return Vector2.Distance(d, end) - width;
    }

    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = (-MathF.PI / 2) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
