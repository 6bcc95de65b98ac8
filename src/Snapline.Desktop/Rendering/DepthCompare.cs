using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// Turns on the GPU's own depth comparison with bilinear filtering for the shadow map, so one tap returns
/// the blend of four comparisons. rlgl has no call for it; the GL entry raylib loaded is used where its
/// library exports it, and the shadow shader compares by hand elsewhere.
/// </summary>
public static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>Sets <paramref name="texture"/> to compare; false (texture unchanged) when the GL entry is not reachable.</summary>
    public static bool TryEnable(uint texture)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var entry))
        {
            return false;
        }

        var texParameter = *(delegate* unmanaged[Stdcall]<int, int, int, void>*)entry;
        if (texParameter == null)
        {
            return false;
        }

        Rlgl.EnableTexture(texture);
        texParameter(Texture2D, MinFilter, Linear);
        texParameter(Texture2D, MagFilter, Linear);
        texParameter(Texture2D, CompareMode, CompareRefToTexture);
        texParameter(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }
}
