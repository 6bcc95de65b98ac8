using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>A half-line in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point at <paramref name="distance"/> along the ray.</summary>
    public Vector3 At(float distance) => Origin + (Direction * distance);
}
