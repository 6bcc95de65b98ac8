using System.Numerics;

namespace Snapline.Desktop.Rendering;

/// <summary>The light of one frame as the lit shader takes it (colours linear, direction the light travels).</summary>
public readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientSky,
    Vector3 AmbientGround,
    Vector3 Eye,
    Vector3 EyeForward,
    bool Orthographic,
    Vector3 FogColor,
    Vector2 FogRange);
