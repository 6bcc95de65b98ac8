using System.Runtime.InteropServices;
using Raylib_cs;
using Snapline.Desktop.Window.Icon;

namespace Snapline.Desktop.Window;

/// <summary>The game's window icon: <see cref="IconArt"/>'s drawing, the same the installed icons are made from.</summary>
public static class WindowIcon
{
    /// <summary>Width and height of the icon in pixels.</summary>
    public const int Size = 64;

    /// <summary>Gives the open window the icon; the taskbar and window list show it where the desktop has one.</summary>
    public static void Apply()
    {
        var icon = Draw();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The icon as an RGBA image; the caller unloads it.</summary>
    public static unsafe Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var pixels = IconArt.Render(Size);
        Marshal.Copy(pixels, 0, (nint)image.Data, pixels.Length);
        return image;
    }
}
