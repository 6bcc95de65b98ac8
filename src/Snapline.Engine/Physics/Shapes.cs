/*
 * Supplies the world scale and ray distance that SphereCollider's radius and raycast rest on.
 */
using System.Numerics;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Physics;

internal static class Shapes
{
    public static float MaxScale(Transform transform)
    {
        var m = transform.WorldMatrix;
        // Row lengths give each axis's scale, whatever the rotation or mirroring.
        var x = new Vector3(m.M11, m.M12, m.M13).Length();
        var y = new Vector3(m.M21, m.M22, m.M23).Length();
        var z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    public static float? RaySphere(Ray ray, Vector3 center, float radius)
    {
        var offset = ray.Origin - center;
        var b = Vector3.Dot(offset, ray.Direction);
        var c = offset.LengthSquared() - (radius * radius);
        // Starting outside and heading away, the ray has no hit ahead.
        if (c > 0f && b > 0f)
        {
            return null;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return null;
        }

        // The nearer root, raised to zero when the ray starts inside; b = -5 and c = 24 give 4.
        return MathF.Max(0f, -b - MathF.Sqrt(discriminant));
    }
}
