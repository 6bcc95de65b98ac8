using System.Numerics;
using Snapline.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Snapline.Desktop.Rendering;

/// <summary>Conversions from the engine's colours (0..1 floats) to raylib's bytes and the shader's linear vectors.</summary>
public static class Colors
{
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>A display colour as linear light (gamma 2, as the lit shader takes it), times <paramref name="intensity"/>.</summary>
    public static Vector3 Linear(Color c, float intensity = 1f) => new Vector3(c.R * c.R, c.G * c.G, c.B * c.B) * intensity;

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
