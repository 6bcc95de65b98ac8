using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>
/// The contact of a capsule and a box from the capsule's core segment, worked out in the box's frame.
/// A dropped crowd lands on floors and fences: Jitter's general solver runs its deep-overlap search for
/// every such pair, where a segment against a box has a direct answer.
/// </summary>
internal static class CapsuleBoxContact
{
    /// <summary>
    /// Finds the deepest points of a capsule (core segment <c>a0–a1</c>) and a box (centre, rotation,
    /// half extents): <paramref name="pointCapsule"/> on the capsule's surface, <paramref name="pointBox"/>
    /// on the box's, and the unit <paramref name="normal"/> from the capsule toward the box. Returns false
    /// when they do not touch.
    /// </summary>
    public static bool Find(
        Vector3 a0, Vector3 a1, float radius, Vector3 boxCentre, Quaternion boxRotation, Vector3 half,
        out Vector3 pointCapsule, out Vector3 pointBox, out Vector3 normal)
    {
        var toBox = Quaternion.Conjugate(boxRotation);
        var a = Vector3.Transform(a0 - boxCentre, toBox);
        var b = Vector3.Transform(a1 - boxCentre, toBox);
        if (Apart(a, b, half, radius))
        {
            pointCapsule = pointBox = normal = Vector3.Zero;
            return false;
        }

        Vector3 push;
        Vector3 onSegment;
        float depth;
        if (Clip(a, b, half, out var enter, out var exit))
        {
            Deepest(a, b, half, enter, exit, out push, out onSegment, out depth);
            depth += radius;
        }
        else
        {
            Closest(a, b, half, out onSegment, out var onBox);
            var between = onSegment - onBox;
            var distanceSquared = between.LengthSquared();
            if (distanceSquared >= radius * radius)
            {
                pointCapsule = pointBox = normal = Vector3.Zero;
                return false;
            }

            var distance = MathF.Sqrt(distanceSquared);
            push = between / distance;
            depth = radius - distance;
        }

        // Local results back to the world: the box pushes the capsule along `push`.
        var capsuleLocal = onSegment - (push * radius);
        var boxLocal = capsuleLocal + (push * depth);
        pointCapsule = boxCentre + Vector3.Transform(capsuleLocal, boxRotation);
        pointBox = boxCentre + Vector3.Transform(boxLocal, boxRotation);
        normal = -Vector3.Transform(push, boxRotation);
        return true;
    }

    /// <summary>
    /// The contact of a capsule and a box as up to two point pairs on one normal (from the capsule toward
    /// the box). A core lying level over a face gets a point under each end: a single point in its middle
    /// is a pivot the capsule rocks about, and a pile of them never falls asleep.
    /// </summary>
    public static int FindPoints(
        Vector3 a0, Vector3 a1, float radius, Vector3 boxCentre, Quaternion boxRotation, Vector3 half,
        out ContactPoints first, out ContactPoints second, out Vector3 normal)
    {
        second = default;
        if (!Find(a0, a1, radius, boxCentre, boxRotation, half, out var onCapsule, out var onBox, out normal))
        {
            first = default;
            return 0;
        }

        first = new ContactPoints(onCapsule, onBox);
        var toBox = Quaternion.Conjugate(boxRotation);
        var push = -Vector3.Transform(normal, toBox);
        var axis = MathF.Abs(push.X) > FaceAligned ? 0 : MathF.Abs(push.Y) > FaceAligned ? 1 : MathF.Abs(push.Z) > FaceAligned ? 2 : -1;
        if (axis < 0)
        {
            return 1;
        }

        var side = MathF.Sign(push[axis]);
        var a = Vector3.Transform(a0 - boxCentre, toBox);
        var b = Vector3.Transform(a1 - boxCentre, toBox);
        if (!OverFace(a, axis, side, half, radius) || !OverFace(b, axis, side, half, radius))
        {
            return 1;
        }

        var face = Vector3.Zero;
        face[axis] = side;
        first = EndOverFace(a, axis, side, half, radius, face, boxCentre, boxRotation);
        second = EndOverFace(b, axis, side, half, radius, face, boxCentre, boxRotation);
        normal = -Vector3.Transform(face, boxRotation);
        return 2;
    }

    /// <summary>Whether a sphere and a box overlap: the sphere's centre against the nearest point of the box.</summary>
    public static bool SphereOverlaps(Vector3 centre, float radius, Vector3 boxCentre, Quaternion boxRotation, Vector3 half)
    {
        var local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(boxRotation));
        return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) < radius * radius;
    }

    // A push within about 2.5° of a face axis counts as that face's.
    private const float FaceAligned = 0.999f;

    // An end as far as this share of the radius off the face still takes its point, so a core that tilts
    // a hair keeps both ends instead of hopping to one.
    private const float EndReach = 1.1f;

    private static bool OverFace(Vector3 end, int axis, float side, Vector3 half, float radius)
    {
        var height = (side * end[axis]) - half[axis];
        var j = (axis + 1) % 3;
        var k = (axis + 2) % 3;
        return height > -radius && height < EndReach * radius && MathF.Abs(end[j]) <= half[j] && MathF.Abs(end[k]) <= half[k];
    }

    private static ContactPoints EndOverFace(Vector3 end, int axis, float side, Vector3 half, float radius, Vector3 face, Vector3 boxCentre, Quaternion boxRotation)
    {
        var onFace = end;
        onFace[axis] = side * half[axis];
        var onCapsule = end - (face * radius);
        return new ContactPoints(boxCentre + Vector3.Transform(onCapsule, boxRotation), boxCentre + Vector3.Transform(onFace, boxRotation));
    }

    /// <summary>
    /// Whether segment a–b lies further than <paramref name="radius"/> from the box along one of its axes:
    /// most pairs the broad phase hands over are only near each other, and this settles them cheaply.
    /// </summary>
    private static bool Apart(Vector3 a, Vector3 b, Vector3 half, float radius)
    {
        var low = Vector3.Min(a, b) - half;
        var high = -half - Vector3.Max(a, b);
        var gap = Vector3.Max(low, high);
        return MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) >= radius;
    }

    /// <summary>The part <c>[enter, exit]</c> of segment a–b inside the box, if any (touching counts).</summary>
    internal static bool Clip(Vector3 a, Vector3 b, Vector3 half, out float enter, out float exit)
    {
        enter = 0f;
        exit = 1f;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            var start = a[i];
            var step = d[i];
            var h = half[i];
            if (MathF.Abs(step) < 1e-12f)
            {
                if (start < -h || start > h)
                {
                    return false;
                }

                continue;
            }

            var t0 = (-h - start) / step;
            var t1 = (h - start) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A segment reaching into the box: the least push (box face axes first, then the segment's
    /// direction crossed with each edge) and the segment's point it is measured from.
    /// </summary>
    private static void Deepest(Vector3 a, Vector3 b, Vector3 half, float enter, float exit, out Vector3 push, out Vector3 onSegment, out float depth)
    {
        push = Vector3.UnitY;
        depth = float.MaxValue;
        Try(Vector3.UnitX, a, b, half, ref push, ref depth);
        Try(Vector3.UnitY, a, b, half, ref push, ref depth);
        Try(Vector3.UnitZ, a, b, half, ref push, ref depth);
        var d = b - a;
        var floor = 1e-8f * d.LengthSquared();
        for (var i = 0; i < 3; i++)
        {
            var axis = Vector3.Cross(d, i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ);
            var lengthSquared = axis.LengthSquared();
            if (lengthSquared > floor && lengthSquared > 1e-12f)
            {
                Try(axis / MathF.Sqrt(lengthSquared), a, b, half, ref push, ref depth);
            }
        }

        // The segment's point furthest against the push; a segment lying across the push is met in the middle of its part inside.
        var alongA = Vector3.Dot(push, a);
        var alongB = Vector3.Dot(push, b);
        var t = MathF.Abs(alongA - alongB) <= 1e-6f ? 0.5f * (enter + exit) : alongA < alongB ? 0f : 1f;
        onSegment = a + (d * t);
    }

    private static void Try(Vector3 axis, Vector3 a, Vector3 b, Vector3 half, ref Vector3 push, ref float depth)
    {
        var reach = (MathF.Abs(axis.X) * half.X) + (MathF.Abs(axis.Y) * half.Y) + (MathF.Abs(axis.Z) * half.Z);
        var alongA = Vector3.Dot(axis, a);
        var alongB = Vector3.Dot(axis, b);
        var up = reach - MathF.Min(alongA, alongB);
        var down = reach + MathF.Max(alongA, alongB);
        if (up < depth)
        {
            depth = up;
            push = axis;
        }

        if (down < depth)
        {
            depth = down;
            push = -axis;
        }
    }

    /// <summary>
    /// Closest points of a segment outside the box and the box: each end against the box, and the segment
    /// against those of the twelve edges it can come closest to. A segment level with a face over it is
    /// met in its middle.
    /// </summary>
    private static void Closest(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSegment, out Vector3 onBox)
    {
        var clampA = Vector3.Clamp(a, -half, half);
        var clampB = Vector3.Clamp(b, -half, half);
        var distanceA = Vector3.DistanceSquared(a, clampA);
        var distanceB = Vector3.DistanceSquared(b, clampB);
        var best = MathF.Min(distanceA, distanceB);
        onSegment = distanceA <= distanceB ? a : b;
        onBox = distanceA <= distanceB ? clampA : clampB;
        if (MathF.Abs(distanceA - distanceB) <= 1e-6f * MathF.Max(1f, best))
        {
            var middle = 0.5f * (a + b);
            var clampMiddle = Vector3.Clamp(middle, -half, half);
            if (Vector3.DistanceSquared(middle, clampMiddle) <= best + (1e-6f * MathF.Max(1f, best)))
            {
                onSegment = middle;
                onBox = clampMiddle;
            }
        }

        // A point is nearest an edge along one axis only when it lies outside the box's slab on both
        // others; a segment that stays within one of those slabs never is (a stickman standing or lying
        // on a floor stays within two, and needs no edge at all).
        var beyond = Vector3.Max(Vector3.Abs(a), Vector3.Abs(b)) - half;
        for (var axis = 0; axis < 3; axis++)
        {
            var j = (axis + 1) % 3;
            var k = (axis + 2) % 3;
            if (beyond[j] <= 0f || beyond[k] <= 0f)
            {
                continue;
            }

            for (var corner = 0; corner < 4; corner++)
            {
                var start = Vector3.Zero;
                start[j] = (corner & 1) == 0 ? -half[j] : half[j];
                start[k] = (corner & 2) == 0 ? -half[k] : half[k];
                var end = start;
                start[axis] = -half[axis];
                end[axis] = half[axis];
                CapsuleContact.ClosestPoints(a, b, start, end, out var s, out var e);
                var distance = Vector3.DistanceSquared(s, e);
                if (distance < best - (1e-6f * MathF.Max(1f, best)))
                {
                    best = distance;
                    onSegment = s;
                    onBox = e;
                }
            }
        }
    }
}
