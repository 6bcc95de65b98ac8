using System.Numerics;

namespace Snapline.Engine.Physics;

/// <summary>A box of <see cref="Size"/> local units, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    /// <inheritdoc />
    public override float? Raycast(Ray ray)
    {
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal))
        {
            return null;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var far = Vector3.Transform(ray.Origin + ray.Direction, toLocal) - Center;
        var direction = far - origin;
        var half = Size * 0.5f;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -half[axis] || o > half[axis])
                {
                    return null;
                }

                continue;
            }

            var t1 = (-half[axis] - o) / d;
            var t2 = (half[axis] - o) / d;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        }

        if (tMax < MathF.Max(tMin, 0f))
        {
            return null;
        }

        // Local t is world distance along the unit world direction, since local points map back affinely.
        return MathF.Max(tMin, 0f);
    }
}
