using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>An untinted texture by name (a gradient, a backdrop) filling its <see cref="UIRect"/>.</summary>
public sealed class RawImage : Component, ITinted
{
    /// <summary>Name of the texture the host draws.</summary>
    public string Texture { get; set; } = "";

    /// <summary>Tint multiplied with the texture.</summary>
    public Color Color { get; set; } = Color.White;
}
