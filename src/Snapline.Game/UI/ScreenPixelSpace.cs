using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Game.UI;

/// <summary>
/// Scales its object so that one local unit is one screen pixel (the canvas itself is in reference units);
/// placed at the canvas centre, its children can be positioned straight from pointer pixels.
/// </summary>
public sealed class ScreenPixelSpace : Behaviour
{
    protected override void OnCreate() => Fit();

    // The window can be resized at any frame.
    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        var scale = 1f / Canvas.Scale(Pointer.ScreenWidth, Pointer.ScreenHeight);
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
