using System.Runtime.InteropServices;

namespace Snapline.Desktop.Window;

/// <summary>
/// Asks the current OpenGL context who draws it. Raylib keeps its GL loader to itself, so the system's GL
/// library is asked directly; it answers for the context the window made current on this thread.
/// </summary>
public static unsafe class GlInfo
{
    private const uint Vendor = 0x1F00;
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;

    private static readonly string[] _libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>"renderer, vendor, OpenGL version", or why it could not be told; call on the window's thread.</summary>
    public static string Describe()
    {
        foreach (var name in _libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }

            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export))
            {
                continue;
            }

            var getString = (delegate* unmanaged<uint, byte*>)export;
            var renderer = Read(getString(Renderer));
            return renderer is null ? "unknown (no current context)" : $"{renderer}, {Read(getString(Vendor))}, OpenGL {Read(getString(Version))}";
        }

        return "unknown (no OpenGL library found)";
    }

    private static string? Read(byte* text) => text is null ? null : Marshal.PtrToStringUTF8((nint)text);
}
