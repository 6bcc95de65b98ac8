using System.Globalization;
using System.Text;

namespace Snapline.Desktop.Window.Icon;

/// <summary>Every icon file the packages ship, by its path under <c>packaging/</c>.</summary>
public static class IconSet
{
    /// <summary>The application's id: the desktop entry's, the metainfo's and the icons' name.</summary>
    public const string AppId = "org.snapline.Snapline";

    /// <summary>The files, each path relative to the packaging folder with what makes its bytes (a large one takes a second).</summary>
    public static IReadOnlyList<(string Path, Func<byte[]> Make)> Files { get; } =
    [
        ($"linux/icons/hicolor/scalable/apps/{AppId}.svg", () => Encoding.UTF8.GetBytes(IconArt.Svg())),
        .. IconFiles.HicolorSizes.Select(size => (string.Create(CultureInfo.InvariantCulture, $"linux/icons/hicolor/{size}x{size}/apps/{AppId}.png"), (Func<byte[]>)(() => IconFiles.Png(size)))),
        ("windows/Snapline.ico", IconFiles.Ico),
        ("macos/Snapline.icns", IconFiles.Icns),
    ];
}
