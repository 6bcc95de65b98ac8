using Raylib_cs;
using Snapline.Desktop.Window;

namespace Snapline.Desktop.Rendering;

/// <summary>
/// The window's first frame, shown as soon as it opens: the letterbox and the play area in the sky's colour,
/// two clears and no shader, so the window is the game's at once. The shaders, the level and its first full
/// drawing come after it (a software renderer compiles each shader at its first use, which takes a while).
/// </summary>
public static class FirstLook
{
    public static void Draw()
    {
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(FrameRenderer.Letterbox);
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.ClearBackground(Colors.ToRaylib(SceneRenderer.DefaultSky));
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }
}
