using Snapline.Desktop.Window.Icon;

namespace Snapline.IconTool;

/// <summary>
/// Writes the installed icons from the window icon's drawing: the SVG, the hicolor PNGs, the Windows ICO
/// and the macOS ICNS, under a packaging folder (default: <c>packaging/</c> beside the current folder).
/// Run it again after changing the drawing; a test holds the committed files to it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("usage: Snapline.IconTool [PACKAGING-FOLDER]");
            return 64;
        }

        var root = Path.GetFullPath(args.Length == 1 ? args[0] : "packaging");
        foreach (var (path, make) in IconSet.Files)
        {
            var bytes = make();
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Console.WriteLine($"{path} ({bytes.Length} bytes)");
        }

        return 0;
    }
}
