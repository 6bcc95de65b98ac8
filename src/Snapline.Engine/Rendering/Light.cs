using Snapline.Engine.Scenes;

namespace Snapline.Engine.Rendering;

/// <summary>The scene's directional light: it shines along its transform's forward; ambient fills the shade.</summary>
public sealed class Light : Component
{
    /// <summary>Colour of the direct light.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>Strength of the direct light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Colour of the light coming from everywhere.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);
}
