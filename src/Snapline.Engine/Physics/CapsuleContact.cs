using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>
/// The contact of two capsules from the closest points of their core segments. Stickmen released at one
/// point overlap deeply, and Jitter's general solver (MPR, then EPA past 2 cm) is slow for deep round pairs.
/// </summary>
internal static class CapsuleContact
{
    /// <summary>
    /// Finds the deepest points of two capsules given by core segments <c>a0–a1</c> and <c>b0–b1</c>:
    /// <paramref name="pointA"/> on A's surface, <paramref name="pointB"/> on B's, and the unit
    /// <paramref name="normal"/> from A toward B. Returns false when they do not touch.
    /// </summary>
    public static bool Find(
        Vector3 a0, Vector3 a1, float radiusA, Vector3 b0, Vector3 b1, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal)
    {
        ClosestPoints(a0, a1, b0, b1, out var onA, out var onB);
        var between = onB - onA;
        var distanceSquared = between.LengthSquared();
        var reach = radiusA + radiusB;
        if (distanceSquared >= reach * reach)
        {
            pointA = pointB = normal = Vector3.Zero;
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > 1e-6f ? between / distance : Fallback(a0, a1);
        pointA = onA + (normal * radiusA);
        pointB = onB - (normal * radiusB);
        return true;
    }

    /// <summary>Whether a sphere and a capsule (core segment <c>a0–a1</c>) overlap: the centre's distance from the core against the two radii.</summary>
    public static bool SphereOverlaps(Vector3 centre, float radius, Vector3 a0, Vector3 a1, float capsuleRadius)
    {
        ClosestPoints(a0, a1, centre, centre, out var onCore, out _);
        var reach = radius + capsuleRadius;
        return Vector3.DistanceSquared(onCore, centre) < reach * reach;
    }

    // Core segments that cross: push apart across A's axis, along x unless the axis is x itself.
    private static Vector3 Fallback(Vector3 a0, Vector3 a1)
    {
        var axis = a1 - a0;
        var side = Vector3.Cross(axis, Vector3.UnitZ);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
    }

    /// <summary>Closest points of two segments; parallel overlapping segments meet at the middle of their overlap.</summary>
    internal static void ClosestPoints(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 onA, out Vector3 onB)
    {
        var d1 = a1 - a0;
        var d2 = b1 - b0;
        var r = a0 - b0;
        var aa = Vector3.Dot(d1, d1);
        var ee = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (aa <= 1e-12f && ee <= 1e-12f)
        {
            onA = a0;
            onB = b0;
            return;
        }

        if (aa <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / ee, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (ee <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / aa, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (aa * ee) - (b * b);
                if (denom <= 1e-6f * aa * ee)
                {
                    // Parallel: the middle of where A's segment overlaps B's, seen along A.
                    var lo = Math.Clamp(-c / aa, 0f, 1f);
                    var hi = Math.Clamp((b - c) / aa, 0f, 1f);
                    s = 0.5f * (MathF.Min(lo, hi) + MathF.Max(lo, hi));
                }
                else
                {
                    s = Math.Clamp(((b * f) - (c * ee)) / denom, 0f, 1f);
                }

                t = ((b * s) + f) / ee;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / aa, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / aa, 0f, 1f);
                }
            }
        }

        onA = a0 + (d1 * s);
        onB = b0 + (d2 * t);
    }
}
