using System.Text;
using Snapline.Engine.Storage;

namespace Snapline.Desktop.Window.State;

/// <summary>
/// The OpenGL renderer the last run drew with, kept in <c>renderer.txt</c> in the data folder. The window's
/// multisampling must be chosen before it opens, when the renderer is not known yet: on a software renderer
/// it costs a third of the frame and smooths only the overlay, so a window that last drew in software opens
/// without it. An unreadable note is taken as none (multisampling on).
/// </summary>
public static class RendererNote
{
    public const string FileName = "renderer.txt";

    private const int MaxBytes = 1024;

    // Renderers that draw on the CPU: Mesa's, Google's and Windows' fallbacks.
    private static readonly string[] _software = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "basic render"];

    /// <summary>The renderer noted in <paramref name="folder"/>, or null when there is none or it is unreadable.</summary>
    public static string? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return DiskFile.KindOf(path) == FileKind.Regular ? Encoding.UTF8.GetString(DiskFile.ReadAll(path, MaxBytes)).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="renderer"/> (as <see cref="GlInfo.Describe"/> words it) draws in software.</summary>
    public static bool IsSoftware(string? renderer)
        => renderer is not null && _software.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Notes <paramref name="renderer"/> for the next run; returns why it could not be, or null.</summary>
    public static string? Save(string folder, string renderer)
        => DiskFile.Replace(Path.Combine(folder, FileName), stream => stream.Write(Encoding.UTF8.GetBytes(renderer + Environment.NewLine)));
}
