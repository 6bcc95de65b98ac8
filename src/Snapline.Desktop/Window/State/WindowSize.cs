using System.Globalization;

namespace Snapline.Desktop.Window.State;

/// <summary>A window's client size in pixels, as <c>--window WxH</c> gives it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 100;
    public const int Max = 16384;

    /// <summary>Reads "540x960" (an x or ×, either case); null when it is not two whole numbers from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public static WindowSize? Parse(string text)
    {
        var parts = text.Trim().Split(['x', 'X', '×']);
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width is < Min or > Max || height is < Min or > Max)
        {
            return null;
        }

        return new WindowSize(width, height);
    }
}
