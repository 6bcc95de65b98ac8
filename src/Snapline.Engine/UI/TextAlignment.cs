namespace Snapline.Engine.UI;

/// <summary>Horizontal placement of a text in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}
