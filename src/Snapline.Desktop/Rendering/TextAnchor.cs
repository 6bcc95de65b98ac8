namespace Snapline.Desktop.Rendering;

/// <summary>Which point of a line of text its position names; the text is always centred vertically.</summary>
public enum TextAnchor
{
    Left,
    Centre,
    Right,
}
