using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> local units, scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => Radius * Shapes.MaxScale(Transform);

    /// <inheritdoc />
    public override float? Raycast(Ray ray) => Shapes.RaySphere(ray, WorldCenter, WorldRadius);
}
