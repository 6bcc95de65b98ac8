using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>A capsule standing along local y: total <see cref="Height"/> and <see cref="Radius"/> in local units.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.25f;
    private float _height = 1f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    /// <summary>Total height, caps included, in local units.</summary>
    public float Height
    {
        get => _height;
        set => Reshape(ref _height, value);
    }

    /// <inheritdoc />
    public override float? Raycast(Ray ray)
    {
        var scale = Shapes.MaxScale(Transform);
        var half = MathF.Max(0f, (Height * 0.5f) - Radius);
        var a = Transform.TransformPoint(Center + new Vector3(0, -half, 0));
        var b = Transform.TransformPoint(Center + new Vector3(0, half, 0));
        var radius = Radius * scale;

        // Sample the segment: exact enough for picking, and capsules are small.
        float? best = null;
        for (var i = 0; i <= 8; i++)
        {
            var hit = Shapes.RaySphere(ray, Vector3.Lerp(a, b, i / 8f), radius);
            if (hit is { } t && (best is null || t < best))
            {
                best = t;
            }
        }

        return best;
    }
}
