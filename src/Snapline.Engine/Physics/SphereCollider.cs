using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> local units, scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    /// <summary>Centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => Radius * Shapes.MaxScale(Transform);

    /// <inheritdoc />
    public override float? Raycast(Ray ray) => Shapes.RaySphere(ray, WorldCenter, WorldRadius);
}
