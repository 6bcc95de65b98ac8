namespace Snapline.Desktop.Window.Icon;

/// <summary>
/// One filled shape of the icon, in its 64-unit grid (origin top-left, y down): a rectangle from
/// (X, Y) of Width × Height, or a circle about (X, Y) of radius Width. Colours are 8-bit RGBA.
/// </summary>
public readonly record struct IconShape(bool IsCircle, float X, float Y, float Width, float Height, uint Rgba)
{
    public static IconShape Rect(float x, float y, float width, float height, uint rgba) => new(false, x, y, width, height, rgba);

    public static IconShape Circle(float x, float y, float radius, uint rgba) => new(true, x, y, radius, radius, rgba);

    /// <summary>Whether the grid point (<paramref name="x"/>, <paramref name="y"/>) lies inside.</summary>
    public bool Contains(float x, float y)
    {
        if (!IsCircle)
        {
            return x >= X && x < X + Width && y >= Y && y < Y + Height;
        }

        var dx = x - X;
        var dy = y - Y;
        return (dx * dx) + (dy * dy) <= Width * Width;
    }
}
