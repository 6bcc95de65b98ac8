using System.Numerics;
using Snapline.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Snapline.Desktop.Rendering;

/// <summary>Conversions from the engine's colours (0..1 floats) to raylib's bytes and the shader's linear vectors.</summary>
public static class Colors
{
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>sRGB colour to linear light, times <paramref name="intensity"/>.</summary>
    public static Vector3 Linear(Color c, float intensity = 1f)
        => new Vector3(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f)) * intensity;

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
