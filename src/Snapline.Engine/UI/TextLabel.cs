using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.UI;

/// <summary>A line of text centred vertically in its <see cref="UIRect"/>.</summary>
public sealed class TextLabel : Component, ITinted
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 60f;

    /// <summary>Colour of the glyphs.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Horizontal placement.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
