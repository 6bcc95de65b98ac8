using System.Numerics;
using Snapline.Engine.Rendering;

namespace Snapline.Engine.Tweens;

/// <summary>The interpolation formulas every tween family and the pieces share; single precision throughout.</summary>
public static class TweenMath
{
    /// <summary>0 below 0, else the smaller of x and 1.</summary>
    public static float Clamp01(float x) => x < 0f ? 0f : MathF.Min(x, 1f);

    /// <summary>a + (b − a) × clamp01(t), in exactly this form.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Per-component lerp with one clamped t.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        var c = Clamp01(t);
        return new Vector3(a.X + ((b.X - a.X) * c), a.Y + ((b.Y - a.Y) * c), a.Z + ((b.Z - a.Z) * c));
    }

    /// <summary>Per-channel lerp of r, g, b and a with one clamped t.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        var c = Clamp01(t);
        return new Color(a.R + ((b.R - a.R) * c), a.G + ((b.G - a.G) * c), a.B + ((b.B - a.B) * c), a.A + ((b.A - a.A) * c));
    }

    /// <summary>The Hermite smooth-step on 0..1: 3c² − 2c³ with c = clamp01(x).</summary>
    public static float SmoothStep(float x)
    {
        var c = Clamp01(x);
        return (3f * c * c) - (2f * c * c * c);
    }

    /// <summary>
    /// Angle interpolation in degrees along the shorter arc; exactly 180° goes the positive way. The result
    /// is not wrapped back into 0..360.
    /// </summary>
    public static float AngleLerp(float a, float b, float t)
    {
        var d = (b - a) - (360f * MathF.Floor((b - a) / 360f));
        d = Math.Clamp(d, 0f, 360f);
        if (d > 180f)
        {
            d -= 360f;
        }

        return a + (d * Clamp01(t));
    }
}
