using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Snapline.Desktop.Window;

/// <summary>
/// The game's window icon, drawn here rather than shipped as a file: a grass platform in the sea with
/// its white fence, one yellow piece slid out of its gap, and two stickmen waiting to cross.
/// </summary>
public static class WindowIcon
{
    /// <summary>Width and height of the icon in pixels.</summary>
    public const int Size = 64;

    private static readonly RlColor _sea = new(63, 167, 224, 255);
    private static readonly RlColor _grass = new(123, 201, 80, 255);
    private static readonly RlColor _grassEdge = new(86, 160, 56, 255);
    private static readonly RlColor _fence = new(242, 244, 247, 255);
    private static readonly RlColor _piece = new(255, 185, 56, 255);
    private static readonly RlColor _pieceEdge = new(198, 111, 0, 255);
    private static readonly RlColor _red = new(255, 90, 95, 255);
    private static readonly RlColor _blue = new(61, 123, 242, 255);

    /// <summary>Gives the open window the icon; the taskbar and window list show it where the desktop has one.</summary>
    public static void Apply()
    {
        var icon = Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The icon as an RGBA image; the caller unloads it.</summary>
    public static Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, new RlColor(0, 0, 0, 0));
        RoundedSquare(ref image, _sea, 13);

        // The platform and its fence, open at the bottom where the piece belongs.
        Raylib.ImageDrawRectangle(ref image, 10, 13, 44, 36, _fence);
        Raylib.ImageDrawRectangle(ref image, 14, 17, 36, 28, _grass);
        Raylib.ImageDrawRectangle(ref image, 14, 43, 11, 2, _grassEdge);
        Raylib.ImageDrawRectangle(ref image, 39, 43, 11, 2, _grassEdge);
        Raylib.ImageDrawRectangle(ref image, 25, 45, 14, 4, _sea);

        // The piece, slid down and aside out of its gap.
        Raylib.ImageDrawRectangle(ref image, 31, 51, 18, 7, _pieceEdge);
        Raylib.ImageDrawRectangle(ref image, 31, 51, 18, 5, _piece);

        Stickman(ref image, 26, 26, _red);
        Stickman(ref image, 37, 28, _blue);
        return image;
    }

    private static void RoundedSquare(ref Image image, RlColor color, int radius)
    {
        var far = Size - 1 - radius;
        Raylib.ImageDrawRectangle(ref image, radius, 0, Size - (2 * radius), Size, color);
        Raylib.ImageDrawRectangle(ref image, 0, radius, Size, Size - (2 * radius), color);
        Raylib.ImageDrawCircle(ref image, radius, radius, radius, color);
        Raylib.ImageDrawCircle(ref image, far, radius, radius, color);
        Raylib.ImageDrawCircle(ref image, radius, far, radius, color);
        Raylib.ImageDrawCircle(ref image, far, far, radius, color);
    }

    // A head and a body of a few pixels: at icon size a stickman is a coloured pawn.
    private static void Stickman(ref Image image, int x, int y, RlColor color)
    {
        Raylib.ImageDrawCircle(ref image, x, y, 3, color);
        Raylib.ImageDrawRectangle(ref image, x - 2, y + 3, 5, 7, color);
    }
}
