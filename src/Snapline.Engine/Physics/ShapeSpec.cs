using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>
/// What a collider's Jitter shape is built from: the collider's world scale, its own dimensions (box
/// size; sphere radius; capsule radius and height) and its place in the body's frame.
/// </summary>
internal readonly record struct ShapeSpec(Vector3 Scale, Vector3 Dimensions, Vector3 Offset, Quaternion Turn)
{
    /// <summary>Close enough that building the shape again would change nothing that matters.</summary>
    public bool Matches(in ShapeSpec other)
        => Vector3.DistanceSquared(Scale, other.Scale) < 1e-8f
            && Dimensions == other.Dimensions
            && Vector3.DistanceSquared(Offset, other.Offset) < 1e-8f
            && MathF.Abs(Quaternion.Dot(Turn, other.Turn)) > 1f - 1e-7f;
}
